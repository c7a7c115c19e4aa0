using Tigerlands.Engine;
using Tigerlands.Game.Art;

namespace Tigerlands.Game.Scenes;

/// <summary>The tiger's footsteps: a small trigger at each paw whose touch of the ground restarts its step sound.</summary>
public static class PawSteps
{
    /// <summary>A planted paw's bone stands a few centimetres over the ground; a lifted one clears it.</summary>
    public const float PawRadius = 0.12f;

    /// <summary>Gives each paw of <paramref name="model"/> its step (none for a model without paws).</summary>
    public static IReadOnlyList<MyFootsteps> Attach(SceneObject model)
    {
        var rig = model.GetComponent<Rig>();
        var steps = new List<MyFootsteps>();
        if (rig == null) return steps;
        int variant = 0;
        foreach (var leg in QuadrupedBones.Legs)
        {
            var paw = rig.Bone(leg[^1]);
            if (paw == null) continue;
            var o = model.Scene.CreateObject("Paw Step", paw);
            o.Transform.LocalPosition = default;
            var volume = o.AddComponent<SphereCollider>();
            volume.Radius = PawRadius;
            volume.IsTrigger = true;
            var sound = o.AddComponent<AudioSource>();
            // The grass's steps: the ground the tiger walks most.
            sound.Clip = GameSounds.Footstep("Grass", variant++);
            sound.PlayOnEnable = true;
            sound.SpatialBlend = 1;
            sound.Volume = 0.5f;
            steps.Add(o.AddComponent<MyFootsteps>());
        }
        return steps;
    }
}
