using System.Numerics;
using Vorn.Game.Content.Gameplay;
using Vorn.Game.Tests.Flow;

namespace Vorn.Game.Tests.Challenge;

/// <summary>
/// The finale's fight is long and its armour eats bullets: a player who misses now and then must
/// find ammunition by the arena even while an escort stands on one crate.
/// </summary>
public sealed class FinaleAmmunitionTests : FlowFixture
{
    [Fact]
    public void TheFinalesArena_HasTwoCratesByIt_FarApart()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "content", "gameplay", "levels", LevelCatalog.FileName(15));
        var file = LevelCatalog.Parse(File.ReadAllText(path), LevelCatalog.FileName(15))!;
        var boss = file.Of<EnemyEntity>().Single(e => e.Boss != null);
        var centre = boss.Boss!.ArenaCentre ?? boss.Position;
        float reach = boss.Boss.ArenaRadius + 8f;

        // Crates a player fighting at the ring can run to.
        var near = file.Of<AmmoCrateEntity>().Select(c => c.Position).Where(p => Flat(p - centre).Length() <= reach).ToList();
        Assert.True(near.Count >= 2, near.Count + " crate(s) within " + reach + " m of the finale's arena");
        float apart = 0f;
        foreach (var a in near)
        {
            foreach (var b in near)
            {
                apart = MathF.Max(apart, Flat(a - b).Length());
            }
        }

        Assert.True(apart >= boss.Boss.ArenaRadius, "the finale's crates stand only " + apart + " m apart: one escort covers them all");
    }

    private static Vector3 Flat(Vector3 v) => v with { Y = 0f };
}
