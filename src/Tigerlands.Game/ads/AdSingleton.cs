using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>
/// The rule of the ad singletons: one component per run, kept across scene loads. The first one created
/// claims the place; a later copy (from a scene loaded again) destroys its own object.
/// </summary>
internal static class AdSingleton
{
    /// <summary>The recorded component, or one found in the loaded scenes (then recorded and kept).</summary>
    public static T? Lookup<T>(ref T? instance) where T : Component
    {
        if (instance.Exists()) return instance;
        var host = GameHost.Current;
        instance = host == null ? null : SceneObject.FindFirst<T>(host, includeInactive: true);
        if (instance != null) SceneObject.KeepOnLoad(instance.Object);
        return instance;
    }

    /// <summary>Makes <paramref name="self"/> the one component; false (its object destroyed) when another holds the place.</summary>
    public static bool Claim<T>(ref T? instance, T self) where T : Component
    {
        if (instance.Exists() && instance != self)
        {
            SceneObject.Destroy(self.Object);
            return false;
        }
        instance = self;
        SceneObject.KeepOnLoad(self.Object);
        return true;
    }
}
