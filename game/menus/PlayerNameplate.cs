/*
 * Polls the selection each frame and redraws the name, role, lock icon and dots only when the
 * clamped index differs from the one last drawn.
 */
using Vorn.Engine;
using Vorn.Engine.UI;

namespace Vorn.Game.Menus;

/// <summary>Shows the name, role and position of the player the selection screen shows.</summary>
public sealed class PlayerNameplate : Component
{
    public Vorn_PlayerSelection? Selection;
    public Text? NameText;
    public Text? RoleText;
    public string[] Roles = Array.Empty<string>();
    public Image[] Dots = Array.Empty<Image>();

    /// <summary>Shown while the shown player is locked.</summary>
    public SceneObject? LockIcon;
    public Color DotOn = new(1f, 0.69f, 0.13f);
    public Color DotOff = new(0.2f, 0.27f, 0.43f);

    /// <summary>
    /// No clamped index is negative, so -1 makes the first update that finds players draw.
    /// </summary>
    private int shown = -1;

    protected override void Update()
    {
        if (Selection == null || Selection.Players.Length == 0)
        {
            return;
        }

        // Keeps the Players lookups below in range: with 3 players, an index of 5 shows entry 2.
        int current = Math.Clamp(Selection.current, 0, Selection.Players.Length - 1);
        if (current == shown)
        {
            return;
        }

        shown = current;
        if (NameText != null)
        {
            NameText.Value = Selection.Players[current].Name;
        }

        if (RoleText != null && current < Roles.Length)
        {
            RoleText.Value = Roles[current];
        }

        LockIcon?.SetActive(Selection.Players[current].Locked);
        // Dots pair with players by index; a player past the last dot leaves them all in DotOff.
        for (int i = 0; i < Dots.Length; i++)
        {
            Dots[i].Color = i == current ? DotOn : DotOff;
        }
    }
}
