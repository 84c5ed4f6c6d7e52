using Vorn.Engine;
using Vorn.Engine.Kits;

namespace Vorn.Game.Player;

/// <summary>
/// Turns the elephant's HUD buttons into actions (the normal attack, the special attack and
/// firing both guns) and finds the elephant's two guns, objects tagged "minigun", once an
/// elephant is active.
/// </summary>
public sealed class UIController : Component
{
    public const string MiniGunTag = "minigun";

    public const string NormalAttackAction = "NormalAttack";
    public const string SpecialAttackAction = "ElephantHit";
    public const string FireAction = "EleFire";

    public WeaponLauncher? wl1;

    public WeaponLauncher? wl2;

    /// <summary>The gun objects found by the per-frame search.</summary>
    public SceneObject[] miniGunTag = [];

    /// <summary>Retries left for the delayed search.</summary>
    public int NoOfTriesToFind = 5;

    /// <summary>Set when an elephant starts: the per-frame search looks for its guns.</summary>
    public bool isElephantActivated;

    private readonly List<SceneObject> found = new(4);

    // The search's log line for each of the two guns, kept while the gun's tag and name stay: the
    // search runs at every switch to the elephant and finds the same guns.
    private readonly (SceneObject? Gun, string? Tag, string? Name, string Line)[] foundLines = new (SceneObject?, string?, string?, string)[2];

    private string FoundLine(int slot, SceneObject gun)
    {
        ref var kept = ref foundLines[slot];
        if (kept.Gun != gun || !ReferenceEquals(kept.Tag, gun.Tag) || !ReferenceEquals(kept.Name, gun.Name))
        {
            kept = (gun, gun.Tag, gun.Name, "Game Object Name is :::" + gun.Tag + " and name is :" + gun.Name);
        }

        return kept.Line;
    }

    /// <summary>Runs the action named by a HUD button.</summary>
    public void OnButtonClick(string? action)
    {
        switch (action)
        {
            case NormalAttackAction:
                ActiveElephant()?.NormalAttack();
                break;
            case SpecialAttackAction:
                ActiveElephant()?.OnHit();
                break;
            case FireAction:
                if (wl1 != null && !wl1.IsDestroyed)
                {
                    wl1.Fire();
                }

                if (wl2 != null && !wl2.IsDestroyed)
                {
                    wl2.Fire();
                }

                break;
        }
    }

    /// <summary>The delayed gun search, retried once a second while retries are left.</summary>
    public void FindWithDelay()
    {
        int n = SceneObject.FindAllWithTag(MiniGunTag, found);
        if (n > 0)
        {
            for (int i = 0; i < n && i < 2; i++)
            {
                Log.Message(FoundLine(i, found[i]));
            }

            wl1 = found[0].GetComponent<WeaponLauncher>();
            wl2 = n > 1 ? found[1].GetComponent<WeaponLauncher>() : null;
            found.Clear();
            return;
        }

        if (NoOfTriesToFind >= 0)
        {
            Invoke(nameof(FindWithDelay), 1f);
            NoOfTriesToFind--;
        }
    }

    protected override void Update()
    {
        if (miniGunTag.Length != 0 || !isElephantActivated)
        {
            return;
        }

        int n = SceneObject.FindAllWithTag(MiniGunTag, found);
        if (n == 0)
        {
            return;
        }

        miniGunTag = found.ToArray();
        found.Clear();
        wl1 = miniGunTag[0].GetComponent<WeaponLauncher>();
        wl2 = miniGunTag.Length > 1 ? miniGunTag[1].GetComponent<WeaponLauncher>() : null;
        isElephantActivated = false;
        Log.Message("Found miniGuns ");
    }

    /// <summary>The first active elephant controller, or null (with a warning) when none is out.</summary>
    private static ElephantAIController? ActiveElephant()
    {
        var e = SceneObject.FindFirstObjectOfType<ElephantAIController>();
        if (e == null)
        {
            Log.Warning("No active elephant to attack with; the button press is ignored.");
        }

        return e;
    }
}
