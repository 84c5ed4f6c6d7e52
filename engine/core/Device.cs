using System.Diagnostics;

namespace Vorn.Engine;

/// <summary>Platforms the game knows about.</summary>
public enum RuntimePlatform
{
    Desktop,
    Android,
}

/// <summary>
/// The device as one loop sees it: platform identity, package identifier, quitting and opening web
/// addresses.
/// </summary>
public sealed class DeviceState
{
    /// <summary>The running platform (desktop; --platform android makes Android-only rules testable).</summary>
    public RuntimePlatform Platform { get; set; } = RuntimePlatform.Desktop;

    /// <summary>The application's package identifier (a setting).</summary>
    public string PackageId { get; set; } = "com.vorn.game";

    /// <summary>Set once something asked the application to quit.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Addresses handed to the browser, newest last (tests and the headless host read it).</summary>
    public List<string> OpenedUrls { get; } = new();

    /// <summary>When false (headless runs, tests) addresses are recorded but no browser is started.</summary>
    public bool LaunchBrowser { get; set; } = true;

    public void Quit()
    {
        Log.Message("Application quit requested.");
        QuitRequested = true;
    }

    internal void ResetQuit() => QuitRequested = false;

    /// <summary>
    /// Opens an https address in the system browser. The address goes to the opener as one
    /// argument, never through a shell; anything that is not a well-formed https address is refused.
    /// </summary>
    public bool OpenUrl(string? url) => Device.Open(this, url);
}

/// <summary>The device of the loop running on this thread (<see cref="DeviceState"/>).</summary>
public static class Device
{
    private static DeviceState S => GameLoop.Running.Device;

    /// <summary>The running platform (desktop; --platform android makes Android-only rules testable).</summary>
    public static RuntimePlatform Platform
    {
        get => S.Platform;
        set => S.Platform = value;
    }

    /// <summary>The application's package identifier (a setting).</summary>
    public static string PackageId
    {
        get => S.PackageId;
        set => S.PackageId = value;
    }

    /// <summary>Set once something asked the application to quit.</summary>
    public static bool QuitRequested => S.QuitRequested;

    /// <summary>Addresses handed to the browser, newest last (tests and the headless host read it).</summary>
    public static List<string> OpenedUrls => S.OpenedUrls;

    /// <summary>When false (headless runs, tests) addresses are recorded but no browser is started.</summary>
    public static bool LaunchBrowser
    {
        get => S.LaunchBrowser;
        set => S.LaunchBrowser = value;
    }

    public static void Quit() => S.Quit();

    internal static void ResetQuit() => S.ResetQuit();

    /// <summary>
    /// Opens an https address in the system browser. The address goes to the opener as one
    /// argument, never through a shell; anything that is not a well-formed https address is refused.
    /// </summary>
    public static bool OpenUrl(string? url) => Open(S, url);

    internal static bool Open(DeviceState device, string? url)
    {
        if (url == null || !Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps)
        {
            Log.Warning("Refusing to open address that is not https: " + (url ?? "(none)"));
            return false;
        }

        device.OpenedUrls.Add(uri.AbsoluteUri);
        Log.Message("Opening " + uri.AbsoluteUri);
        if (!device.LaunchBrowser)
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
