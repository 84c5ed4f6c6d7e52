namespace Vorn.Engine.UI;

/// <summary>The procedural pictures the UI painter can draw.</summary>
public enum UiIcon
{
    None,
    Lock,
    Star,
    Coin,
    Heart,
    Skull,
    Clock,
    Gear,
    ArrowLeft,
    ArrowRight,
    ArrowUp,
    ArrowDown,
    Play,
    Pause,
    Home,
    Retry,
    Crosshair,
    Close,
    Check,
    Menu,
    Trophy,
    Bullet,
    Sound,
    Flag,
    Circle,
}
