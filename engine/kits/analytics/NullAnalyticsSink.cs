namespace Vorn.Engine.Kits;

/// <summary>The analytics sink of this build: no service is attached, so events are dropped (nothing leaves the machine).</summary>
public sealed class NullAnalyticsSink : IAnalyticsSink
{
    public static NullAnalyticsSink Instance { get; } = new();

    public void Record(string eventText)
    {
    }
}
