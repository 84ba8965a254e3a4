using Morvane.Engine.Input;
using Morvane.Ui;

namespace Morvane.Core;

/// <summary>A debug component for editing scenes: F2 hides the UI and opens the script scene editor.</summary>
public sealed class Tools : Component, IUpdatable
{
    void IUpdatable.Update()
    {
        if (Runtime.Input().GetKeyDown(Key.F2))
        {
            Stage.Of(Runtime).Active = false;
            AppFacade.Instance.GetManager<LuaManager>(ManagerName.Lua)?.GetLuaFunction("SceneEdit.Open")?.Call();
        }
    }
}
