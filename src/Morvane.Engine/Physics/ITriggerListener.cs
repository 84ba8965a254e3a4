namespace Morvane.Engine.Physics;

/// <summary>
/// A component told when a trigger and another collider start, go on and stop overlapping, on the objects of both.
/// Notices come at the fixed step after the movement, however the object moved.
/// </summary>
public interface ITriggerListener
{
    void OnTriggerEnter(Collider other)
    {
    }

    void OnTriggerStay(Collider other)
    {
    }

    void OnTriggerExit(Collider other)
    {
    }
}
