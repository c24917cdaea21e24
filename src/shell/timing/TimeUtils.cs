namespace Kelvane.Shell.Timing;

/// <summary>Time stamps counted in local time from 1970-01-01 08:00, which is Unix time only at UTC+8.</summary>
public static class TimeUtils
{
    public static readonly DateTime DateTime_1970_01_01_08_00_00 = new(1970, 1, 1, 8, 0, 0);

    /// <summary>The start of the count, until <see cref="SetAppStartTime"/> is called.</summary>
    public static DateTime DateTimeAppStart { get; private set; } = DateTime_1970_01_01_08_00_00;

    public static void SetAppStartTime() => DateTimeAppStart = DateTime.Now;

    public static double GetTotalMillisecondsSince1970() =>
        (DateTime.Now - DateTime_1970_01_01_08_00_00).TotalMilliseconds;

    public static double GetTotalSecondsSince1970() => (DateTime.Now - DateTime_1970_01_01_08_00_00).TotalSeconds;

    /// <summary>In seconds.</summary>
    public static double GetTimeSinceAppStartUp() => (DateTime.Now - DateTimeAppStart).TotalSeconds;

    /// <param name="timeStamp">In seconds.</param>
    public static DateTime StampToDateTime(int timeStamp) => DateTime_1970_01_01_08_00_00.AddSeconds(timeStamp);

    public static DateTime StampToDateTimeMilliseconds(long timeStamp) =>
        DateTime_1970_01_01_08_00_00 + TimeSpan.FromMilliseconds(timeStamp);
}
