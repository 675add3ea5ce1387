namespace Parkline.Platform.Services;

/// <summary>What the game asks of the operating system.</summary>
public interface ISystemServices
{
    /// <summary>Opens a link with the system's opener where there is one; never through a shell.</summary>
    void OpenUri(string uri);

    /// <summary>Asks the game to end at the end of the frame.</summary>
    void Quit();
}

/// <summary>Headless runs: links are logged, quitting ends the host's loop.</summary>
public sealed class HeadlessSystemServices(GameLog log) : ISystemServices
{
    public Engine? Engine { get; set; }
    public List<string> OpenedUris { get; } = new();

    public void OpenUri(string uri)
    {
        OpenedUris.Add(uri);
        log.Info($"open link: {uri}");
    }

    public void Quit() => Engine?.RequestQuit();
}
