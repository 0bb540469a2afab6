namespace Keel.Platform;

/// <summary>What the program asks of the machine it runs on.</summary>
public interface IPlatform
{
    /// <summary>"Desktop" on a real machine, "Headless" without a window.</summary>
    string Name { get; }

    /// <summary>True on the player's device (the desktop program is the device; the back key is Escape).</summary>
    bool IsDevice { get; }

    /// <summary>Opens an http or https link with the system's opener; any other link is refused (false).</summary>
    bool OpenUrl(string url);

    void Quit();
    bool QuitRequested { get; }
}
