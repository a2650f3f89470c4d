namespace Lanesplit.Engine;

/// <summary>Application services of one engine instance: quit, opening addresses, screen and frame settings.</summary>
public sealed class ApplicationServices
{
    /// <summary>The screen never dims while this is the sleep time-out.</summary>
    public const int NeverSleep = -1;

    /// <summary>The sleep time-out that follows the device's own setting.</summary>
    public const int SystemSetting = -2;

    private readonly List<string> _opened = new();

    internal ApplicationServices(IPlatform platform)
    {
        Platform = platform;
    }

    /// <summary>The machine behind the services.</summary>
    public IPlatform Platform { get; set; }

    /// <summary>Seconds before the screen dims, or <see cref="NeverSleep"/> or <see cref="SystemSetting"/>.</summary>
    public int SleepTimeout { get; set; } = SystemSetting;

    /// <summary>Frames per second the game asks for; -1 for the platform's default.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>Screen width in pixels.</summary>
    public int ScreenWidth { get; set; } = 480;

    /// <summary>Screen height in pixels.</summary>
    public int ScreenHeight { get; set; } = 800;

    /// <summary>Whether the game's window has the focus (false while another window has it or it is minimised).</summary>
    public bool IsFocused { get; set; } = true;

    /// <summary>True once the game asked to end.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Every address the game asked to open, in order, whether it was opened or refused.</summary>
    public IReadOnlyList<string> OpenedAddresses => _opened;

    /// <summary>What the platform says of the network.</summary>
    public NetworkReachability InternetReachability => Platform.Reachability;

    /// <summary>Asks the application to end after this frame.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Opens an address in the browser, only when it is an absolute http or https address.</summary>
    /// <returns>True when the address was handed to the platform's opener.</returns>
    public bool OpenUrl(string? address)
    {
        _opened.Add(address ?? "");
        if (!IsWebAddress(address, out var uri)) return false;
        return Platform.OpenAddress(uri);
    }

    /// <summary>Whether a text is an absolute http or https address with a host.</summary>
    public static bool IsWebAddress(string? address, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(address)) return false;
        var trimmed = address.Trim();
        // Control characters and whitespace have no place in an address handed to another program.
        foreach (var ch in trimmed)
            if (char.IsControl(ch) || char.IsWhiteSpace(ch)) return false;
        if (!Uri.TryCreate(trimmed, UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(parsed.Host)) return false;
        uri = parsed;
        return true;
    }
}
