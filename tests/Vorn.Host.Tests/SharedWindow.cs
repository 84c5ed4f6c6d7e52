using System.Runtime.CompilerServices;

namespace Vorn.Host.Tests;

/// <summary>The window tests share one native window for the whole run.</summary>
internal static class SharedWindow
{
    [ModuleInitializer]
    internal static void Init() => RaylibHost.ReuseWindow = true;
}

/// <summary>The tests that drive raylib's one native window or audio device, one after another.</summary>
[CollectionDefinition(Name)]
public sealed class NativeWindow
{
    public const string Name = "Native window";
}
