using Morvane.Actions;
using Morvane.Engine.Physics;

namespace Morvane.World;

/// <summary>A story volume: the main player's first entry reports its id to the scripts and spends it for good.</summary>
public sealed class OnceTrigger : Component, ITriggerListener
{
    public const string EnterFunc = "Network.OnOnceTriggerEnter";

    public int id;

    public void OnTriggerEnter(Collider other)
    {
        if (!TriggerLayers.IsMainPlayer(other))
        {
            return;
        }

        if (GetComponent<BoxCollider>() is { } box)
        {
            box.Enabled = false;
        }

        Entity.SetActive(false);
        ScriptNotice.Send(EnterFunc, id);
    }
}
