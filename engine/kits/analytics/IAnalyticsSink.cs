namespace Vorn.Engine.Kits;

/// <summary>Where analytics events would go.</summary>
public interface IAnalyticsSink
{
    void Record(string eventText);
}
