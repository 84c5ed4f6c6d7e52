using System.Runtime.CompilerServices;

namespace Vorn.Host.Tests;

/// <summary>The window tests share one native window for the whole run.</summary>
internal static class SharedWindow
{
    [ModuleInitializer]
    internal static void Init() => RaylibHost.ReuseWindow = true;
}
