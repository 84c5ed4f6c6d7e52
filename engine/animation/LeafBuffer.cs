namespace Vorn.Engine.Animation;

/// <summary>The clips a state plays this step with their weights; reused, grows only at set-up.</summary>
internal sealed class LeafBuffer
{
    private AnimationClip[] clips = new AnimationClip[8];
    private float[] weights = new float[8];

    public int Count { get; private set; }

    public AnimationClip Clip(int i) => clips[i];

    public float Weight(int i) => weights[i];

    public void Clear() => Count = 0;

    public void Add(AnimationClip clip, float weight)
    {
        if (weight <= 1e-5f)
        {
            return;
        }

        for (int i = 0; i < Count; i++)
        {
            if (clips[i] == clip)
            {
                weights[i] += weight;
                return;
            }
        }

        if (Count == clips.Length)
        {
            Array.Resize(ref clips, Count * 2);
            Array.Resize(ref weights, Count * 2);
        }

        clips[Count] = clip;
        weights[Count] = weight;
        Count++;
    }

    /// <summary>Weighted length of the playing clips (a blend tree's cycle length).</summary>
    public float WeightedLength()
    {
        float sum = 0;
        float w = 0;
        for (int i = 0; i < Count; i++)
        {
            sum += clips[i].Length * weights[i];
            w += weights[i];
        }

        return w > 0 ? sum / w : 0;
    }

    /// <summary>Index of the heaviest clip, or −1.</summary>
    public int Dominant()
    {
        int best = -1;
        float bw = 0;
        for (int i = 0; i < Count; i++)
        {
            if (weights[i] > bw)
            {
                bw = weights[i];
                best = i;
            }
        }

        return best;
    }
}
