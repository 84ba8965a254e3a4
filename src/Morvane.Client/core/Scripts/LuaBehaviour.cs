namespace Morvane.Core;

/// <summary>Forwards its object's lifetime events to the global script function named after the object.</summary>
[Lua.LuaExport]
public sealed class LuaBehaviour : View
{
    protected override void OnCreate() => Util.CallMethod(Entity.Name, "Awake", Entity);

    protected override void Start()
    {
        Util.CallMethod(Entity.Name, "Start");
        Util.CallMethod(Entity.Name, "AddListener");
    }

    protected override void OnEnable() => Util.CallMethod(Entity.Name, "OnEnable");

    protected override void OnDisable() => Util.CallMethod(Entity.Name, "OnDisable");

    protected override void OnDestroy()
    {
        Util.ClearMemory();
        Util.CallMethod(Entity.Name, "RemoveListener");
    }
}
