using System.Numerics;
using Tigerlands.Engine.Core;
using Tigerlands.Engine.Physics;

namespace Tigerlands.Engine.Behaviours;

/// <summary>
/// A game component: gets the lifecycle calls, trigger and contact notifications, runs routines and
/// timed calls, and receives named messages.
/// </summary>
public abstract partial class Behaviour : Component, IBehaviour, ICollisionListener
{
    /// <summary>Starts a routine; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator<Wait> routine) => Host.Routines.Start(routine, this);

    /// <summary>Stops one routine of this behaviour.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine != null) Host.Routines.Stop(routine);
    }

    /// <summary>Stops every routine of this behaviour.</summary>
    public void StopAllRoutines() => Host.Routines.StopAll(this);

    /// <summary>Calls the operation named <paramref name="methodName"/> after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string methodName, float delay) => Host.Timers.Add(this, methodName, delay, -1f);

    /// <summary>Calls the named operation after <paramref name="delay"/>, then every <paramref name="rate"/> seconds of game time.</summary>
    public void InvokeRepeating(string methodName, float delay, float rate) => Host.Timers.Add(this, methodName, delay, rate);

    /// <summary>Cancels every timed call of this behaviour.</summary>
    public void CancelInvoke() => Host.Timers.Cancel(this, null);

    /// <summary>Cancels the timed calls of one operation.</summary>
    public void CancelInvoke(string methodName) => Host.Timers.Cancel(this, methodName);

    public bool IsInvoking() => Host.Timers.IsPending(this, null);
    public bool IsInvoking(string methodName) => Host.Timers.IsPending(this, methodName);

    /// <summary>A collider started overlapping a trigger of this object (or this object's trigger).</summary>
    protected virtual void OnTriggerEnter(Collider other) { }

    /// <summary>A collider stopped overlapping, was disabled, deactivated or destroyed while inside.</summary>
    protected virtual void OnTriggerExit(Collider other) { }

    /// <summary>A solid contact began with another collider.</summary>
    protected virtual void OnContact(Contact contact) { }

    /// <summary>The animation controller produced root motion this frame (the behaviour moves the body itself).</summary>
    protected virtual void OnRootMotion(Vector3 deltaPosition, Quaternion deltaRotation) { }

    /// <summary>The IK pass of an animation layer: set look-at, hand and foot goals here.</summary>
    protected virtual void OnAnimationIK(int layerIndex) { }

    void ICollisionListener.TriggerEntered(Collider other) => OnTriggerEnter(other);
    void ICollisionListener.TriggerExited(Collider other) => OnTriggerExit(other);
    void ICollisionListener.ContactBegan(Contact contact) => OnContact(contact);
    internal void CallRootMotion(Vector3 deltaPosition, Quaternion deltaRotation) => OnRootMotion(deltaPosition, deltaRotation);

    /// <summary>Whether this behaviour's type answers <see cref="OnRootMotion"/>: 0 not asked yet, 1 no, 2 yes.</summary>
    internal byte answersRootMotion;
    internal void CallAnimationIK(int layerIndex) => OnAnimationIK(layerIndex);
}
