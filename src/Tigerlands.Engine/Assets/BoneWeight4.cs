namespace Tigerlands.Engine.Assets;

/// <summary>Up to four bones that move one vertex of a skinned mesh, with weights that add up to one.</summary>
public readonly record struct BoneWeight4(int Bone0, int Bone1, int Bone2, int Bone3, float Weight0, float Weight1, float Weight2, float Weight3)
{
    public const int MaxInfluences = 4;

    /// <summary>A vertex moved by one bone alone.</summary>
    public static BoneWeight4 Single(int bone) => new(bone, 0, 0, 0, 1, 0, 0, 0);

    /// <summary>The four heaviest of any number of influences, renormalised; non-positive weights are dropped.</summary>
    public static BoneWeight4 From(ReadOnlySpan<(int Bone, float Weight)> influences)
    {
        Span<int> b = stackalloc int[MaxInfluences];
        Span<float> w = stackalloc float[MaxInfluences];
        int n = 0;
        foreach (var (bone, weight) in influences)
        {
            if (!(weight > 0)) continue;
            // insertion into the four best, heaviest first
            int at = n < MaxInfluences ? n : MaxInfluences;
            while (at > 0 && w[at - 1] < weight) at--;
            if (at >= MaxInfluences) continue;
            for (int k = Math.Min(n, MaxInfluences - 1); k > at; k--) { b[k] = b[k - 1]; w[k] = w[k - 1]; }
            b[at] = bone;
            w[at] = weight;
            if (n < MaxInfluences) n++;
        }
        if (n == 0) throw new ArgumentException("a vertex needs at least one bone with a positive weight", nameof(influences));
        float sum = 0;
        for (int k = 0; k < n; k++) sum += w[k];
        for (int k = 0; k < n; k++) w[k] /= sum;
        return new BoneWeight4(b[0], b[1], b[2], b[3], w[0], w[1], w[2], w[3]);
    }

    public int BoneAt(int k) => k switch { 0 => Bone0, 1 => Bone1, 2 => Bone2, 3 => Bone3, _ => throw new ArgumentOutOfRangeException(nameof(k)) };
    public float WeightAt(int k) => k switch { 0 => Weight0, 1 => Weight1, 2 => Weight2, 3 => Weight3, _ => throw new ArgumentOutOfRangeException(nameof(k)) };

    /// <summary>The bone with the largest weight.</summary>
    public int Main => Bone0;
}
