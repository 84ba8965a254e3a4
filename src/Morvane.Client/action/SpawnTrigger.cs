using Morvane.Core;
using Morvane.Engine.Physics;

namespace Morvane.Actions;

/// <summary>Once the scene is entered, asks for the next spawn group the first time the main player walks in.</summary>
public sealed class SpawnTrigger : Component, ITriggerListener
{
    public int indexGrounp;
    public int indexSmallGrounpTriggerCameraPath;
    public int storyID;
    public bool bStart;

    protected override void Start() => Messenger.AddListener(EventName.E_EnterScene, OnEnterScene);

    protected override void OnDestroy() => Messenger.RemoveListener(EventName.E_EnterScene, OnEnterScene);

    private void OnEnterScene() => bStart = true;

    public void OnTriggerEnter(Collider other)
    {
        if (bStart && TriggerLayers.IsMainPlayer(other))
        {
            Entity.SetActive(false);
            Messenger.Broadcast(EventName.E_NextSpawner, indexGrounp, indexSmallGrounpTriggerCameraPath, storyID);
        }
    }
}
