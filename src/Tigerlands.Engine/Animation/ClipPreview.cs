using System.Numerics;
using Tigerlands.Engine.Core;

namespace Tigerlands.Engine.Animation;

/// <summary>
/// Poses a skeleton with one clip at a chosen time, without an animator or a running host: for art
/// previews, screenshots and tests. The rest pose is the bones' local pose when the preview was made.
/// </summary>
public sealed class ClipPreview
{
    readonly Transform root;
    readonly Dictionary<string, (Transform bone, Quaternion rot, Vector3 pos)?> rest = [];

    public ClipPreview(Transform root)
    {
        this.root = root;
    }

    /// <summary>Poses every bone the clip animates at <paramref name="normalizedTime"/> (0 to 1 of one pass).</summary>
    public void Pose(AnimationClip clip, float normalizedTime)
    {
        float t = Math.Clamp(float.IsFinite(normalizedTime) ? normalizedTime : 0f, 0f, 1f) * clip.Length;
        foreach (var c in clip.Curves)
        {
            if (Rest(c.BonePath) is not { } r) continue;
            if (c.HasRotation) r.bone.LocalRotation = c.RelativeToRest ? r.rot * c.SampleRotation(t) : c.SampleRotation(t);
            if (c.HasPosition) r.bone.LocalPosition = c.RelativeToRest ? r.pos + c.SamplePosition(t) : c.SamplePosition(t);
        }
    }

    /// <summary>Puts every bone touched so far back in its rest pose.</summary>
    public void Reset()
    {
        foreach (var r in rest.Values)
        {
            if (r is not { } v || v.bone.Object.IsDestroyed) continue;
            v.bone.LocalRotation = v.rot;
            v.bone.LocalPosition = v.pos;
        }
    }

    (Transform bone, Quaternion rot, Vector3 pos)? Rest(string path)
    {
        if (rest.TryGetValue(path, out var r)) return r;
        if (path.Length == 0) return null;
        var bone = path == Animator.SelfPath ? root : root.Find(path);
        if (bone == null)
        {
            int slash = path.LastIndexOf('/');
            bone = root.FindDeep(slash >= 0 ? path[(slash + 1)..] : path);
        }
        r = bone == null ? null : (bone, bone.LocalRotation, bone.LocalPosition);
        rest[path] = r;
        return r;
    }
}
