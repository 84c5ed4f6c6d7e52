namespace Vorn.Game.Session;

/// <summary>
/// The one place where the moments a player moves through (screens entered and left, levels
/// started, lost and won) would reach an analytics service. No service is attached: both
/// operations only hand the text to <see cref="Sink"/>, which is empty unless something listens.
/// </summary>
public sealed class AnalyticsEvents
{
    private AnalyticsEvents()
    {
    }

    /// <summary>The events of the game session of the loop running on this thread.</summary>
    public static AnalyticsEvents Instance => Vorn.Game.Session.GameSession.Current.Part<Holder>().Events;

    /// <summary>Where an analytics service (or a test) would receive the texts; null drops them.</summary>
    public static Action<string>? Sink
    {
        get => Vorn.Game.Session.GameSession.Current.Part<Holder>().Sink;
        set => Vorn.Game.Session.GameSession.Current.Part<Holder>().Sink = value;
    }

    private sealed class Holder
    {
        internal readonly AnalyticsEvents Events = new();
        internal Action<string>? Sink;
    }

    public void LogEventStart(string eventString) => Sink?.Invoke(eventString);

    public void LogEventEnd(string eventString) => Sink?.Invoke(eventString);
}
