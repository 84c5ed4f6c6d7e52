using System.Diagnostics;

namespace Vorn.Engine;

/// <summary>Platforms the game knows about.</summary>
public enum RuntimePlatform
{
    Desktop,
    Android,
}

/// <summary>The device: platform identity, package identifier, quitting and opening web addresses.</summary>
public static class Device
{
    /// <summary>The running platform (desktop; --platform android makes Android-only rules testable).</summary>
    public static RuntimePlatform Platform { get; set; } = RuntimePlatform.Desktop;

    /// <summary>The application's package identifier (a setting).</summary>
    public static string PackageId { get; set; } = "com.vorn.game";

    /// <summary>Set once something asked the application to quit.</summary>
    public static bool QuitRequested { get; private set; }

    /// <summary>Addresses handed to the browser, newest last (tests and the headless host read it).</summary>
    public static List<string> OpenedUrls { get; } = new();

    /// <summary>When false (headless runs, tests) addresses are recorded but no browser is started.</summary>
    public static bool LaunchBrowser { get; set; } = true;

    public static void Quit()
    {
        Log.Message("Application quit requested.");
        QuitRequested = true;
    }

    internal static void ResetQuit() => QuitRequested = false;

    /// <summary>
    /// Opens an https address in the system browser. The address goes to the opener as one
    /// argument, never through a shell; anything that is not a well-formed https address is refused.
    /// </summary>
    public static bool OpenUrl(string? url)
    {
        if (url == null || !Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps)
        {
            Log.Warning("Refusing to open address that is not https: " + (url ?? "(none)"));
            return false;
        }

        OpenedUrls.Add(uri.AbsoluteUri);
        Log.Message("Opening " + uri.AbsoluteUri);
        if (!LaunchBrowser)
        {
            return true;
        }

        try
        {
            ProcessStartInfo info;
            if (OperatingSystem.IsWindows())
            {
                info = new ProcessStartInfo("explorer.exe");
            }
            else if (OperatingSystem.IsMacOS())
            {
                info = new ProcessStartInfo("open");
            }
            else
            {
                info = new ProcessStartInfo("xdg-open");
            }

            info.UseShellExecute = false;
            info.ArgumentList.Add(uri.AbsoluteUri);
            using var p = Process.Start(info);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning("No browser could be started for " + uri.AbsoluteUri + ": " + e.Message);
            return false;
        }
    }
}
