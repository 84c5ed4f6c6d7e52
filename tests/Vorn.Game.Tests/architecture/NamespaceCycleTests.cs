namespace Vorn.Game.Tests.Architecture;

/// <summary>The game's namespaces use one another in one direction only: no two of them in a ring.</summary>
public sealed class NamespaceCycleTests
{
    [Fact]
    public void GameNamespaces_FormNoCycle()
    {
        var graph = NamespaceGraph.Read(typeof(GameEntry).Assembly.Location);

        // Uses seen only in method bodies, so the reader is known to look into them: an enemy's
        // blow lowers the player's pool, the level controller reads the session.
        Assert.Contains("Vorn.Game.Player", graph.Edges["Vorn.Game.Enemies"].Keys);
        Assert.Contains("Vorn.Game.Session", graph.Edges["Vorn.Game.Flow"].Keys);
        var cycles = graph.Cycles();
        var pairs = graph.MutualPairs();
        // VORN_NAMESPACE_USES=1 prints what lies behind every two-way use, =all behind every use.
        string? listing = Environment.GetEnvironmentVariable("VORN_NAMESPACE_USES");
        if (listing is "1" or "all")
        {
            foreach (var ((from, to), uses) in graph.Uses)
            {
                if (listing == "all" || graph.Uses.ContainsKey((to, from)))
                {
                    Console.WriteLine(from + " -> " + to + ": " + string.Join("; ", uses));
                }
            }
        }

        Assert.True(pairs.Count == 0, "namespaces that use each other:\n" + string.Join("\n", pairs));
        Assert.True(cycles.Count == 0, "namespaces in a ring:\n" + string.Join("\n", cycles.Select(c => Describe(graph, c))));
    }

    [Theory]
    [InlineData("A>B,B>C,C>A,C>D", "A,B,C")]
    [InlineData("A>B,B>A,C>D,D>C", "A,B|C,D")]
    [InlineData("A>B,B>C,A>C,C>D", "")]
    public void RingSearch_FindsEveryRing_AndNoneInAChain(string uses, string rings)
    {
        var found = NamespaceGraph.FromUses(uses.Split(',')).Cycles().Select(c => string.Join(",", c)).Order(StringComparer.Ordinal);
        Assert.Equal(rings, string.Join("|", found));
    }

    private static string Describe(NamespaceGraph graph, List<string> ring)
    {
        var lines = new List<string> { "  " + string.Join(", ", ring) };
        foreach (var from in ring)
        {
            foreach (var (to, example) in graph.Edges[from])
            {
                if (ring.Contains(to))
                {
                    lines.Add("    " + from + " -> " + to + " (" + example + ")");
                }
            }
        }

        return string.Join("\n", lines);
    }
}
