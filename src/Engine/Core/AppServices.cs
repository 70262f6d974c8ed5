using System.Diagnostics;

namespace Engine.Core;

/// <summary>What the game asks of the device and operating system.</summary>
public interface IAppServices
{
    /// <summary>The application identifier used in store links.</summary>
    string ApplicationId { get; }

    /// <summary>Opens an http or https address in the system browser; anything else is refused and false is returned.</summary>
    bool OpenUrl(string url);

    void Quit();

    bool QuitRequested { get; }

    /// <summary>A short buzz: camera shake and gamepad rumble on a desktop.</summary>
    void Vibrate();

    /// <summary>Raised by <see cref="Vibrate"/> so that the renderer and input can shake and rumble.</summary>
    event Action? Vibrated;

    /// <summary>Keeps the display from sleeping while set.</summary>
    bool KeepAwake { get; set; }
}

/// <summary>Desktop services; <see cref="Headless"/> logs instead of acting on the outside world.</summary>
public sealed class AppServices(Log log, string applicationId, bool headless) : IAppServices
{
    public string ApplicationId { get; } = applicationId;
    public bool QuitRequested { get; private set; }
    public bool Headless { get; } = headless;
    public bool KeepAwake { get; set; }

    public event Action? Vibrated;

    /// <summary>Whether an address is one the game may open: absolute http or https only.</summary>
    public static bool IsOpenableUrl(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>An address as the log may show it: any user name and password replaced by "***".</summary>
    public static string ForLog(string url)
    {
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.UserInfo.Length > 0)
            return new UriBuilder(uri) { UserName = "***", Password = "" }.Uri.AbsoluteUri;
        var at = url.IndexOf('@');
        var scheme = url.IndexOf("://", StringComparison.Ordinal);
        // Not an address the parser takes: still hide what stands before an '@' of the authority.
        return at > 0 && scheme >= 0 && at > scheme ? url[..(scheme + 3)] + "***" + url[at..] : url;
    }

    public bool OpenUrl(string url)
    {
        if (!IsOpenableUrl(url))
        {
            log.Warn($"refused to open a link that is not http or https: {ForLog(url)}");
            return false;
        }
        log.Info($"open link: {ForLog(url)}");
        if (Headless) return true;
        try
        {
            // Never through a shell: the address is one argument of the system's opener.
            var psi = new ProcessStartInfo { UseShellExecute = false };
            if (OperatingSystem.IsWindows())
            {
                psi.FileName = "rundll32";
                psi.ArgumentList.Add("url.dll,FileProtocolHandler");
            }
            else
            {
                psi.FileName = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
            }
            psi.ArgumentList.Add(new Uri(url).AbsoluteUri);
            using var p = Process.Start(psi);
            return p is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Warn($"could not open the link: {e.Message}");
            return false;
        }
    }

    public void Quit()
    {
        log.Info("quit requested");
        QuitRequested = true;
    }

    public void Vibrate()
    {
        if (Headless) log.Info("vibrate");
        Vibrated?.Invoke();
    }
}
