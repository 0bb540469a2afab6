using System.Diagnostics;
using Keel.Diagnostics;

namespace Keel.Platform;

/// <summary>
/// The platform of a desktop run. Links go to the system's opener as one argument with no shell in between;
/// a headless run records them instead of launching anything.
/// </summary>
public sealed class DesktopPlatform(Log log, bool headless) : IPlatform
{
    private readonly List<string> _opened = new();

    public string Name => headless ? "Headless" : "Desktop";
    public bool IsDevice => true;
    public bool QuitRequested { get; private set; }
    public IReadOnlyList<string> OpenedLinks => _opened;

    public bool OpenUrl(string url)
    {
        if (!LinkPolicy.IsAllowed(url))
        {
            log.Error($"Refused to open link '{url}': only http and https links are opened.");
            return false;
        }
        _opened.Add(url);
        if (headless) return true;
        try
        {
            var psi = new ProcessStartInfo { UseShellExecute = false };
            if (OperatingSystem.IsWindows()) { psi.FileName = "explorer.exe"; }
            else if (OperatingSystem.IsMacOS()) { psi.FileName = "open"; }
            else { psi.FileName = "xdg-open"; }
            psi.ArgumentList.Add(url);
            using var process = Process.Start(psi);
            return process != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Error($"Link '{url}' couldn't be opened: {e.Message}");
            return false;
        }
    }

    public void Quit() => QuitRequested = true;
}
