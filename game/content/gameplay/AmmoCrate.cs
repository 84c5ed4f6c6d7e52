using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Audio;
using Vorn.Engine.Kits;
using Vorn.Engine.Physics;
using Vorn.Engine.Render;
using Vorn.Engine.UI;
using Vorn.Game.Content.Models;
using Vorn.Game.Content.Sounds;
using Vorn.Game.Player;

namespace Vorn.Game.Content.Gameplay;

/// <summary>
/// A crate of bullets the player walks into: the robot's count (or, in elephant form, the kept
/// "Bullets" store) rises by <see cref="Amount"/>, up to <see cref="aimNshoot.MaxBullets"/>, the
/// crate shows empty and its radar flag goes out, and <see cref="RespawnSeconds"/> later it is full
/// again. A player whose count is already full leaves it where it is.
/// </summary>
public sealed class AmmoCrate : PlayerZone
{
    public const int DefaultAmount = 30;
    public const float DefaultRespawn = 25f;

    public int Amount = DefaultAmount;
    public float RespawnSeconds = DefaultRespawn;

    /// <summary>What shows while it holds bullets (the rounds on top and the marker).</summary>
    public SceneObject? FullLook;
    public MiniMapItem? Marker;
    public AudioSource? Sound;

    private float refillAt = -1f;

    /// <summary>Whether it holds bullets now.</summary>
    public bool Full => refillAt < 0f;

    /// <summary>Bullets handed out so far (diagnostics and tests).</summary>
    public int Given { get; private set; }

    /// <summary>Builds a crate's look, its trigger, radar flag and sound on <paramref name="o"/>.</summary>
    public static AmmoCrate Furnish(SceneObject o, int amount, float respawn)
    {
        var olive = Rgba.FromBytes(78, 92, 52);
        var band = Rgba.FromBytes(236, 186, 40);
        var body = new SceneObject(o.Loop, "Body");
        body.Transform.SetParent(o.Transform, false);
        Rig.Show(body, Rig.Cached("ammo.crate", b => b
            .Box(new Vector3(0, 0.32f, 0), new Vector3(1.0f, 0.62f, 0.66f), olive)
            .Box(new Vector3(0, 0.66f, 0), new Vector3(1.06f, 0.08f, 0.72f), Rgba.FromBytes(58, 68, 40))
            .Box(new Vector3(0, 0.32f, 0.335f), new Vector3(0.86f, 0.12f, 0.01f), band)
            .Box(new Vector3(0, 0.32f, -0.335f), new Vector3(0.86f, 0.12f, 0.01f), band)
            .Box(new Vector3(0.505f, 0.32f, 0), new Vector3(0.01f, 0.12f, 0.5f), band)
            .Box(new Vector3(-0.505f, 0.32f, 0), new Vector3(0.01f, 0.12f, 0.5f), band)), KitMaterials.Paint);

        // The rounds standing in the open lid: gone while the crate is empty.
        var full = new SceneObject(o.Loop, "Rounds");
        full.Transform.SetParent(o.Transform, false);
        Rig.Show(full, Rig.Cached("ammo.rounds", b =>
        {
            for (int i = 0; i < 5; i++)
            {
                float x = -0.32f + (i * 0.16f);
                b.Capsule(new Vector3(x, 0.83f, 0f), 0.05f, 0.26f, Rgba.FromBytes(214, 168, 70));
            }

            return b;
        }), KitMaterials.Metal, false);
        var glow = new SceneObject(o.Loop, "Marker");
        glow.Transform.SetParent(full.Transform, false);
        glow.Transform.LocalPosition = new Vector3(0, 1.7f, 0);
        var board = glow.AddComponent<Billboard>();
        board.Style = BillboardStyle.Marker;
        board.Color = new Rgba(0.95f, 0.78f, 0.2f);
        board.Size = new Vector2(0.6f, 0.6f);
        board.Fill = 1f;
        board.Bob = 0.15f;

        var collider = o.AddComponent<BoxCollider>();
        collider.Size = new Vector3(1.0f, 0.7f, 0.66f);
        collider.Center = new Vector3(0, 0.35f, 0);
        o.Layer = Player.GameLayers.Props;

        var radar = o.AddComponent<MiniMapItem>();
        radar.Icon = UiIcon.Bullet;
        radar.Color = new Color(0.95f, 0.78f, 0.2f, 1f);
        radar.Size = 18f;

        var sound = new SceneObject(o.Loop, "PickupSound");
        sound.Transform.SetParent(o.Transform, false);
        var source = sound.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Clip = FightSounds.AmmoPickup;

        var crate = o.AddComponent<AmmoCrate>();
        crate.Amount = amount;
        crate.RespawnSeconds = respawn;
        crate.Radius = 1.3f;
        crate.Height = 2f;
        crate.FullLook = full;
        crate.Marker = radar;
        crate.Sound = source;
        return crate;
    }

    protected override void OnEnter(SceneObject player) => TryGive();

    protected override void WhileInside(SceneObject player, float deltaTime) => TryGive();

    protected override void Update()
    {
        if (refillAt >= 0f && Time.CurrentTime >= refillAt)
        {
            refillAt = -1f;
            FullLook?.SetActive(true);
            Marker?.ShowMarker();
        }
    }

    private void TryGive()
    {
        if (!Full)
        {
            return;
        }

        int given = aimNshoot.GiveBullets(Amount);
        if (given <= 0)
        {
            return; // a full gun leaves the crate for later
        }

        Given += given;
        refillAt = Time.CurrentTime + RespawnSeconds;
        FullLook?.SetActive(false);
        Marker?.HideMarker();
        Sound?.PlayOneShot(Sound.Clip);
        Log.Message("Ammunition crate: " + given + " bullets taken; it fills again in " + RespawnSeconds.ToString("0", System.Globalization.CultureInfo.InvariantCulture) + " s.");
    }
}
