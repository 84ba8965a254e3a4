using Morvane.Engine.Input;
using Morvane.Engine.Navigation;
using Morvane.Engine.Physics;
using Morvane.Engine.Rendering;
using Morvane.Ui;

namespace Morvane.Core;

/// <summary>
/// A debug component for editing scenes: F2 hides the UI and opens the script scene editor; a click on the ground
/// reports the navigation-mesh point under it to the editor.
/// </summary>
public sealed class Tools : Component, IUpdatable
{
    private const float RayLength = 200f;
    private const float Raise = 5f;
    private const float SampleDistance = 10f;

    void IUpdatable.Update()
    {
        var input = Runtime.Input();
        if (input.GetKeyDown(Key.F2))
        {
            Stage.Of(Runtime).Active = false;
            AppFacade.Instance.GetManager<LuaManager>(ManagerName.Lua)?.GetLuaFunction("SceneEdit.Open")?.Call();
        }

        if (input.GetMouseButtonDown(MouseButton.Left) && !Stage.Of(Runtime).IsTouchOnUi && Camera.Main is { } camera)
        {
            var ray = camera.ScreenPointToRay(new Vector3(input.MousePosition, 0f));
            if (Physics.Raycast(ray.Origin, ray.Direction, out var hit, RayLength, Layers.Mask("Ground", "Npc")) &&
                NavMesh.SamplePosition(hit.point + new Vector3(0f, Raise, 0f), out var point, SampleDistance))
            {
                Util.CallMethod("SceneEdit.RayTest", point.position, hit.entity);
            }
        }
    }
}
