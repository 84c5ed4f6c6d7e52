using Vorn.Engine;

namespace Vorn.Game.Menus;

/// <summary>A promotion list as read (its games, its text, null when missing) and the warnings reading it gave, not told yet.</summary>
public sealed class PromotionLoad
{
    public PromotionLoad(Developers label, List<Games> games, string? fileText, IReadOnlyList<string> warnings)
    {
        Label = label;
        Games = games;
        FileText = fileText;
        Warnings = warnings;
    }

    public Developers Label { get; }

    public List<Games> Games { get; }

    public string? FileText { get; }

    public IReadOnlyList<string> Warnings { get; }

    /// <summary>Writes the warnings to the log of the loop running on this thread.</summary>
    public void Tell()
    {
        foreach (var w in Warnings)
        {
            Log.Warning(w);
        }
    }
}
