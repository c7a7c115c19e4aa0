using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>Pulses a button: animation events set its scale.</summary>
#pragma warning disable CS8981 // the name is the one the scenes use
public sealed class setbtnanim : Behaviour
#pragma warning restore CS8981
{
    public void setSize(float size) => Transform.LocalScale = new Vector3(size, size, size);
}
