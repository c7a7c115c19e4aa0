using System.Numerics;
using Tigerlands.Engine;
using Tigerlands.Game.Art;

namespace Tigerlands.Game.Tests.Art.Creatures;

public class ChainWeightsTests
{
    // joints at z 0, 1, 2 owned by bones 10, 11, 12; before the first joint bone 9
    static ChainWeights Chain(float lead = 0f) => new([new(0, 0, 0), new(0, 0, 1), new(0, 0, 2)], [10, 11, 12], 9, blend: 0.3f, lead: lead);

    public static TheoryData<float, float, int, float, int, float> Cases => new()
    {
        // distance along, lead, main bone, its weight, other bone, its weight
        { -1f, 0f, 9, 1f, -1, 0f },       // well before the first joint
        { 0f, 0f, 9, 0.5f, 10, 0.5f },    // on a joint: half and half
        { 0.5f, 0f, 10, 1f, -1, 0f },     // mid-stretch: the stretch's own bone
        { 0.9f, 0f, 10, 0.7407f, 11, 0.2593f }, // inside the blend before joint 1
        { 1.2f, 0f, 11, 0.9259f, 10, 0.0741f },
        { 5f, 0f, 12, 1f, -1, 0f },       // beyond the last joint: the last bone
        { 0.75f, 0.25f, 10, 0.5f, 11, 0.5f }, // with a lead the next bone takes over a quarter stretch early
        { 0.5f, 0.25f, 10, 1f, -1, 0f },
    };

    [Theory, MemberData(nameof(Cases))]
    public void Weights_pass_smoothly_from_bone_to_bone_across_each_joint(float s, float lead, int main, float mainWeight, int other, float otherWeight)
    {
        var w = Chain(lead).At(s);
        Assert.Equal(main, w.Bone0);
        Assert.Equal(mainWeight, w.Weight0, 3);
        if (other >= 0)
        {
            Assert.Equal(other, w.Bone1);
            Assert.Equal(otherWeight, w.Weight1, 3);
        }
        else Assert.Equal(0f, w.Weight1);
    }

    [Theory]
    [InlineData(0.3f, 0.5f, 0.4f, 0.4f)]
    [InlineData(0f, 0f, -0.5f, -0.5f)]
    [InlineData(0.2f, -0.1f, 2.6f, 2.6f)]
    [InlineData(0.5f, 0f, 1f, 1f)]
    public void Points_are_placed_along_the_chain_by_their_nearest_point(float x, float y, float z, float expected) =>
        Assert.Equal(expected, Chain().Project(new Vector3(x, y, z)), 4);

    [Fact]
    public void Weights_change_continuously_along_the_chain()
    {
        var chain = Chain(0.25f);
        BoneWeight4? last = null;
        for (float s = -0.5f; s <= 2.5f; s += 0.01f)
        {
            var w = chain.At(s);
            if (last is { } p)
                foreach (int bone in new[] { 9, 10, 11, 12 })
                    Assert.True(MathF.Abs(Of(w, bone) - Of(p, bone)) < 0.1f, $"bone {bone} jumps at {s:0.00}");
            last = w;
        }
    }

    static float Of(BoneWeight4 w, int bone)
    {
        float sum = 0;
        for (int k = 0; k < BoneWeight4.MaxInfluences; k++) if (w.BoneAt(k) == bone) sum += w.WeightAt(k);
        return sum;
    }
}
