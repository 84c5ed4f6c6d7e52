using Vorn.Engine;

namespace Vorn.Game.Session;

/// <summary>
/// Everything the game keeps for as long as its loop runs: the game-state record, the save, the
/// options, the chosen level and player, the start options and the pilot, the player's current
/// form and its handles, the advert and promotion state. Each room keeps its part here as a small
/// state object of its own type (<see cref="Part{T}"/>), so the session knows none of the rooms and
/// the rooms meet only in it. The singleton names the game uses (<c>GameManager.Instance</c>,
/// <c>SaveData.Instance</c>, <c>aimNshoot.Instance</c>, ...) are views onto the session of the loop
/// running on the thread.
/// </summary>
public sealed class GameSession : EngineSystem
{
    // Room for every part type the game has, so a part first used mid-level grows nothing.
    private object?[] parts = new object?[64];

    /// <summary>The session of the loop running on this thread (made with the loop's first use of it).</summary>
    public static GameSession Current => Of(GameLoop.Running);

    /// <summary>The session of the loop, made on first use.</summary>
    public static GameSession Of(GameLoop loop) => loop.GetSystem<GameSession>();

    /// <summary>
    /// The chosen level (1-based; 0 before anything chose one). The level selection chooses it, the
    /// command line may (--level), the gameplay controller moves it on after a win, and the
    /// autopilot holds a level of its own while it plays a demo and then gives the choice back.
    /// Everything else only reads it.
    /// </summary>
    public int ChosenLevel { get; set; }

    /// <summary>The chosen player (0-based), from the player selection or --player.</summary>
    public int ChosenPlayer { get; set; }

    /// <summary>The player's health pool of the running level (set by the pool itself), or null.</summary>
    public IPlayerPool? PlayerPool { get; set; }

    /// <summary>The part of the session of the type, made on first use.</summary>
    public T Part<T>()
        where T : class, new()
    {
        int i = PartSlot<T>.Index;
        if (i >= parts.Length)
        {
            Array.Resize(ref parts, Math.Max(i + 1, parts.Length * 2));
        }

        return (T)(parts[i] ??= new T());
    }

    /// <summary>Replaces the part of the type (a fresh record after a reset).</summary>
    public void SetPart<T>(T part)
        where T : class, new()
    {
        ArgumentNullException.ThrowIfNull(part);
        int i = PartSlot<T>.Index;
        if (i >= parts.Length)
        {
            Array.Resize(ref parts, Math.Max(i + 1, parts.Length * 2));
        }

        parts[i] = part;
    }

    private static class PartSlotCounter
    {
        // Process-wide on purpose: it only numbers the part types once each (thread-safe); the
        // parts themselves live in each session.
        internal static int Next = -1;
    }

    private static class PartSlot<T>
    {
        internal static readonly int Index = Interlocked.Increment(ref PartSlotCounter.Next);
    }
}
