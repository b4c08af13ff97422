/*
 * Forwards trigger and collision callbacks unchanged to the listener handed to Initialize;
 * contacts that arrive before that call are dropped.
 */
namespace Pavo.Toolkit.Actions;

/// <summary>Relays the physics contacts of the object it sits on to one listening action.</summary>
public sealed class Detector_Core : Behaviour
{
    private IContactListener? _MAlistener;

    public IContactListener? Listener => _MAlistener;

    /// <summary>
    /// Holds one listener at a time: a second call replaces the first, and null stops the relaying.
    /// </summary>
    public void Initialize(IContactListener reciver) => _MAlistener = reciver;

    protected override void OnTriggerEnter(Volume other) => _MAlistener?.OnTriggerEnterReciver(other);

    protected override void OnTriggerExit(Volume other) => _MAlistener?.OnTriggerExitReciver(other);

    protected override void OnCollisionEnter(Collision collision) => _MAlistener?.OnCollisionEnterReciver(collision);

    protected override void OnCollisionExit(Collision collision) => _MAlistener?.OnCollisionExitReciver(collision);
}
