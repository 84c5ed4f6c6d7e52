/*
 * Builds pairs of objects that a player must tell apart and compares their meshes, part names,
 * billboard styles and mini-map icons, so a pair that differs only in colour fails. The container
 * test flattens each prop into its mesh parts through one helper. The marker test paints both
 * markers the same white, which leaves shape as the difference it can find.
 */
using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Engine.Render;
using Vorn.Engine.UI;
using Vorn.Game.Content.Player;
using Vorn.Game.Tests.Gameplay;

namespace Vorn.Game.Tests.Settings;

/// <summary>What a player must tell apart differs in shape or pattern, not in colour alone.</summary>
public sealed class ShapeCueTests : GameplayFixture
{
    private static List<(Mesh? Mesh, string Name)> Parts(SceneObject o) =>
        o.GetComponentsInChildren<MeshRenderer>(true).Select(r => (r.Mesh, r.SceneObject.Name)).ToList();

    [Fact]
    public void Containers_TheGunfireOneCarriesTargets_TheArmouredOneSteelBands()
    {
        var gunfire = ContainerProps.Create(Loop, "Gunfire", armoured: false).SceneObject;
        var armoured = ContainerProps.Create(Loop, "Armoured", armoured: true).SceneObject;

        var a = Parts(gunfire).Select(p => p.Mesh).ToHashSet();
        var b = Parts(armoured).Select(p => p.Mesh).ToHashSet();
        Assert.Contains(Parts(gunfire), p => p.Name == "TargetMarks");
        Assert.Contains(Parts(armoured), p => p.Name == "ArmourBands");
        // Shapes of their own on top of the shared shell, not a repaint of the same meshes.
        Assert.NotEmpty(a.Except(b));
        Assert.NotEmpty(b.Except(a));
    }

    [Fact]
    public void DropOffPadsMarker_DiffersFromABeaconsInShapeOnScreenAndOnTheMiniMap()
    {
        var beacon = new SceneObject(Loop, "Beacon");
        var pad = new SceneObject(Loop, "Pad");
        Vorn.Game.Content.Gameplay.GameplayMap.ObjectiveMarker(beacon, 2.6f, Rgba.White);
        Vorn.Game.Content.Gameplay.GameplayMap.ObjectiveMarker(pad, 3f, Rgba.White, dropOff: true);

        Assert.NotEqual(beacon.GetComponentInChildren<Billboard>()!.Style, pad.GetComponentInChildren<Billboard>()!.Style);
        Assert.Equal(UiIcon.Flag, beacon.GetComponent<MiniMapItem>()!.Icon);
        Assert.Equal(UiIcon.ArrowDown, pad.GetComponent<MiniMapItem>()!.Icon);
    }
}
