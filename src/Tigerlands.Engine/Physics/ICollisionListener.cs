namespace Tigerlands.Engine.Physics;

/// <summary>
/// What hears the trigger and contact events of an object's colliders: physics sends them to every component
/// of the object that implements this (the behaviours) and knows nothing else about them.
/// </summary>
internal interface ICollisionListener
{
    void TriggerEntered(Collider other);
    void TriggerExited(Collider other);
    void ContactBegan(Contact contact);
}
