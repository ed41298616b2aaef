using Veloria.Engine;
using Veloria.Simulation;

namespace Veloria.Ndi;

/// <summary>Builds the NDI sender and receiver objects of a fluid scene, both off until the simulation switches them on.</summary>
public static class NdiScene
{
    public static NdiReceiver Build(Scene scene, NavierStokesSim sim, IResultImageFeed? feed)
    {
        var receiverObject = scene.CreateObject(NdiReceiver.ObjectName);
        receiverObject.SetActive(false);
        var receiver = receiverObject.AddComponent<NdiReceiver>();
        sim.ndiReceiver = receiverObject;

        var senderObject = scene.CreateObject(NdiSender.ObjectName);
        senderObject.SetActive(false);
        senderObject.AddComponent(new NdiSender { feed = feed });
        sim.ndiSender = senderObject;
        return receiver;
    }
}
