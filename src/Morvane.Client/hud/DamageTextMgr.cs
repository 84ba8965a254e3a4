using Morvane.Core;
using Morvane.Engine.Rendering;
using Morvane.Ui;
using Morvane.Ui.Display;
using Morvane.Ui.Packages;
using ObjectType = Morvane.Core.EnumType.ObjectType;

namespace Morvane.Hud;

/// <summary>
/// The floating combat numbers, one manager per run: the layer that holds them, a last-in first-out pool of idle
/// numbers, and a count of live numbers per hit unit that spaces numbers shown at once.
/// </summary>
public sealed class DamageTextMgr
{
    public const string PackageName = "battleword";
    public const string LayerName = "DamageTextList";
    public const float StaggerSeconds = 0.03f;

    public readonly string hurtFont1 = "ui://battleword/number1";
    public readonly string hurtFont2 = "ui://battleword/number2";

    /// <summary>The layer holding every number, a child of the UI root.</summary>
    public readonly UiComponent view;

    private readonly Stack<DamageCompoent> _componentPool = new();
    private readonly Dictionary<Transform, int> _emitCount = [];

    private DamageTextMgr(Runtime runtime)
    {
        view = new UiComponent { Name = LayerName, Touchable = false, Opaque = false };
        Stage.Of(runtime).Root.AddChild(view);
        LuaHelper.GetPanelManager()?.AddPackage(PackageName);
    }

    public static DamageTextMgr inst => Runtime.Current.Local(static r => new DamageTextMgr(r));

    public static DamageTextMgr _instance => inst;

    /// <summary>Idle numbers, for the record.</summary>
    public int PooledCount => _componentPool.Count;

    /// <summary>Shows one number over <paramref name="owner"/>, flying away from the attacker's side.</summary>
    public void Emit(Transform owner, Vector3 attackPos, int type, long hurt, ObjectType objectType, EnumType.HPType hpType)
    {
        if (!owner.Exists() || Camera.Main is not { } camera || Take() is not { } comp)
        {
            return;
        }

        var attacker = HudPlacement.ScreenToLocal(null, camera.WorldToScreenPoint(attackPos));
        var hit = HudPlacement.ScreenToLocal(null, camera.WorldToScreenPoint(owner.Position));
        var direct = attacker.X > hit.X ? 1 : 0;
        var count = Counter(owner);
        comp.SetHurt(owner, direct, count, count * StaggerSeconds, type, hurt, objectType, hpType);
        AddCounter(owner);
    }

    private DamageCompoent? Take()
    {
        if (_componentPool.TryPop(out var pooled))
        {
            return pooled;
        }

        if (UiPackages.Of(view.Runtime).CreateObject(PackageName, "Main") is not UiComponent body)
        {
            LuaHelper.GetPanelManager()?.AddPackage(PackageName);
            return null;
        }

        var made = new DamageCompoent(body);
        view.AddChild(made);
        return made;
    }

    public void ReturnComponent(DamageCompoent comp)
    {
        _componentPool.Push(comp);
        RemoveCounter(comp.Owner);
    }

    public int Counter(Transform? tf) => tf.Exists() && _emitCount.TryGetValue(tf, out var n) ? n : 0;

    public int AddCounter(Transform? tf)
    {
        if (!tf.Exists())
        {
            return 0;
        }

        var n = Counter(tf) + 1;
        _emitCount[tf] = n;
        return n;
    }

    /// <summary>One live number fewer; a unit that has been destroyed loses its count altogether.</summary>
    public void RemoveCounter(Transform? tf)
    {
        if (tf is null || !_emitCount.TryGetValue(tf, out var n))
        {
            return;
        }

        if (!tf.Exists() || n <= 1)
        {
            _emitCount.Remove(tf);
        }
        else
        {
            _emitCount[tf] = n - 1;
        }
    }

    /// <summary>Units with live numbers, for the record.</summary>
    public int CountedUnits => _emitCount.Count;
}
