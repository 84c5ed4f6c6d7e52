using System.Reflection;

namespace Vorn.Game;

/// <summary>The game's version, as the build set it (the Version property of Directory.Build.props).</summary>
public static class GameVersion
{
    /// <summary>The version text, for example "1.0.0".</summary>
    public static string Text { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(GameVersion).Assembly.GetName().Version?.ToString(3)
        ?? "0.0.0";

    /// <summary>The main menu's label: "v1.0.0".</summary>
    public static string Label => "v" + Text;
}
