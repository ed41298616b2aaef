using Veloria.Engine;
using Veloria.Simulation;

namespace Veloria.Ndi;

/// <summary>Builds the NDI sender and receiver objects of a fluid scene, both off until the simulation switches them on.</summary>
public static class NdiScene
{
    public sealed record Parts(NdiReceiver Receiver, NdiSender Sender);

    public static Parts Build(Scene scene, NavierStokesSim sim)
    {
        var receiverObject = scene.CreateObject(NdiReceiver.ObjectName);
        receiverObject.SetActive(false);
        var receiver = receiverObject.AddComponent<NdiReceiver>();
        sim.ndiReceiver = receiverObject;

        var senderObject = scene.CreateObject(NdiSender.ObjectName);
        senderObject.SetActive(false);
        var sender = senderObject.AddComponent<NdiSender>();
        sim.ndiSender = senderObject;
        return new Parts(receiver, sender);
    }
}
