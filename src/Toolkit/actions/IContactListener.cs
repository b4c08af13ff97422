namespace Pavo.Toolkit.Actions;

/// <summary>What receives the contacts a <see cref="Detector_Core"/> relays (the collision-and-trigger action).</summary>
public interface IContactListener
{
    void OnTriggerEnterReciver(Volume other);

    void OnTriggerExitReciver(Volume other);

    void OnCollisionEnterReciver(Collision collision);

    void OnCollisionExitReciver(Collision collision);
}
