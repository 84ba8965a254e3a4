/*
 * Builds one model on request for the scripts, apart from the map's spawn queues. LoadEditModel
 * reads the template and model rows, loads the prefab, and passes the finished copy to the
 * script's function. It touches no busy flag and does not call List, so the distance pass and
 * ClearData leave the model alone.
 */
using Morvane.Actions;
using Morvane.Engine.Animation;
using Morvane.Engine.Physics;

namespace Morvane.World;

public sealed partial class SpawnerManager
{
    /// <summary>
    /// The type value that gets the wider capsule, radius 1 instead of 0.5.
    /// </summary>
    private const int PortalType = 21;

    /// <summary>
    /// Builds a stand-alone model of a template for the scripts' scene editing and hands it to <paramref name="func"/>
    /// with <paramref name="args"/>; the scripts own the model.
    /// </summary>
    [Lua.LuaExport]
    public void LoadEditModel(int tempID, int type, Lua.LuaFunction? func, object? args)
    {
        int modelId;
        float scale;
        using (var bio = Row(tempID, BiologyTable))
        {
            modelId = TableRow.Int(bio, "model_id");
            scale = TableRow.Int(bio, "scale") / ScaleUnit;
        }

        // Without a model id there is nothing to load, so the request ends here and func is not
        // called.
        if (modelId == 0)
        {
            return;
        }

        string asset;
        string animation;
        using (var model = Row(modelId, ModelTable))
        {
            asset = TableRow.Text(model, "model");
            animation = TableRow.Text(model, "animation");
        }

        if (ResManager is not { } resources)
        {
            return;
        }

        resources.LoadPrefab(ModelFolder, asset, loaded =>
        {
            if (loaded is not Template template)
            {
                return;
            }

            var obj = EngineObject.Instantiate(template.Root);
            obj.Name = obj.Name.Replace("(Clone)", "", StringComparison.Ordinal);
            obj.Layer = GameLayers.Layer(GameLayers.Npc);
            obj.Transform.LocalScale = new Vector3(scale);
            var capsule = obj.AddComponent<CapsuleCollider>();
            capsule.height = 2f;
            capsule.radius = type == PortalType ? 1f : 0.5f;
            // Half the height puts the capsule's base at the model's origin: height 2 gives a
            // centre at 1.
            capsule.centre = new Vector3(0, capsule.height / 2f, 0);
            if (animation.Length > 0)
            {
                // Here the model row's animation column names the controller, not the model id as
                // for a spawned NPC. The load is not waited for, so func may get the model first
                // and the scripts may have destroyed it by the time the controller arrives; hence
                // the Exists check.
                resources.LoadPrefab(OverrideFolder, animation, controller =>
                {
                    if (obj.Exists() && obj.GetComponent<Animator>() is { } animator)
                    {
                        animator.Controller = controller as AnimationController;
                    }
                });
            }

            if (func is not null)
            {
                // The function is used once: it is released right after the call and cleared, so
                // it cannot be called again through this variable.
                func.Call(obj, args);
                func.Dispose();
                func = null;
            }
        });
    }
}
