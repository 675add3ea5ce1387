namespace Parkline.Platform.Storage;

/// <summary>Where the game keeps its preferences, log and screenshots.</summary>
public static class DataFolder
{
    /// <summary>The user's config folder: $XDG_CONFIG_HOME/parkline (or ~/.config/parkline), %APPDATA%\Parkline on Windows.</summary>
    public static string Default()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Parkline");
        var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "parkline");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".config", "parkline");
    }
}
