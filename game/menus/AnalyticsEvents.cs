namespace Vorn.Game.Menus;

/// <summary>
/// The one place where the moments a player moves through (screens entered and left, levels
/// started, lost and won) would reach an analytics service. No service is attached: both
/// operations only hand the text to <see cref="Sink"/>, which is empty unless something listens.
/// </summary>
public sealed class AnalyticsEvents
{
    private static AnalyticsEvents? instance;

    private AnalyticsEvents()
    {
    }

    public static AnalyticsEvents Instance => instance ??= new AnalyticsEvents();

    /// <summary>Where an analytics service (or a test) would receive the texts; null drops them.</summary>
    public static Action<string>? Sink { get; set; }

    public void LogEventStart(string eventString) => Sink?.Invoke(eventString);

    public void LogEventEnd(string eventString) => Sink?.Invoke(eventString);
}
