namespace Vorn.Engine.Physics;

/// <summary>Bit masks over the 32 object layers, and an optional table of layer names.</summary>
public static class LayerMask
{
    /// <summary>Every layer.</summary>
    public const int AllLayers = -1;

    /// <summary>No layer.</summary>
    public const int None = 0;

    private static readonly string?[] Names = new string?[32];

    /// <summary>The mask of one layer (0 for a layer outside 0–31).</summary>
    public static int Of(int layer) => layer is >= 0 and < 32 ? 1 << layer : 0;

    /// <summary>The mask of several layers.</summary>
    public static int GetMask(params int[] layers)
    {
        int m = 0;
        foreach (int l in layers)
        {
            m |= Of(l);
        }

        return m;
    }

    /// <summary>The mask of several named layers; unknown names are skipped with a warning.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int m = 0;
        foreach (var n in layerNames)
        {
            int l = NameToLayer(n);
            if (l < 0)
            {
                Log.Warning("Unknown layer name '" + n + "' in a layer mask.");
                continue;
            }

            m |= 1 << l;
        }

        return m;
    }

    /// <summary>Whether the layer is in the mask.</summary>
    public static bool Contains(int mask, int layer) => (mask & Of(layer)) != 0;

    /// <summary>Names a layer (game content sets its table at start-up).</summary>
    public static void SetLayerName(int layer, string? name)
    {
        if (layer is < 0 or >= 32)
        {
            Log.Warning("Layer " + layer + " is outside 0-31; its name is not stored.");
            return;
        }

        Names[layer] = name;
    }

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] ?? string.Empty : string.Empty;

    /// <summary>The layer with that name, or −1.</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < 32; i++)
        {
            if (Names[i] == name)
            {
                return i;
            }
        }

        return -1;
    }
}
