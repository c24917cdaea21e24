using Kelvane.Engine.Hosting;

namespace Kelvane.Framework;

/// <summary>
/// The player's settings. Changes reach the disk at <see cref="Save"/>, or when the framework shuts down.
/// </summary>
public sealed class SettingStore : FrameworkComponent
{
    /// <summary>The name of the file in the persistent folder.</summary>
    public const string FileName = "settings.json";

    private bool isChanged;

    private Preferences Values =>
        field ??= new Preferences(Path.Join(HostApp.PersistentFolder, FileName), savesEachChange: false);

    public bool Has(string key) => Values.Has(key);

    public string GetString(string key, string fallback = "") => Values.GetString(key, fallback);

    public void SetString(string key, string value)
    {
        Values.SetString(key, value);
        isChanged = true;
    }

    /// <inheritdoc cref="Preferences.Save"/>
    public bool Save()
    {
        isChanged = !Values.Save();
        return !isChanged;
    }

    protected override void OnDestroyed()
    {
        if (isChanged)
            Save();
        base.OnDestroyed();
    }
}
