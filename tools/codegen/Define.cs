namespace Kelvane.CodeGen;

/// <summary>Where the generator's relative paths start.</summary>
public static class Define
{
    public static string RelPath = "";

    /// <summary>Until it is set, the application's folder followed directly by <see cref="RelPath"/>.</summary>
    public static string BaseDirectory
    {
        get => field ?? AppContext.BaseDirectory + RelPath;
        set;
    }
}
