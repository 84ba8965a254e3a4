using Morvane.Actions;
using Morvane.Core;
using Morvane.Engine.Rendering;
using Morvane.Objects;

namespace Morvane.Hud;

// The unit's life: its bus listeners, its head bar, hiding and rebirth.
public partial class Unit
{
    public const string DelayHideName = "DelayHideObj";
    public const string ResetShaderName = "ResetShader";

    protected static ObjectManager? Objects => LuaHelper.GetObjectManager();

    protected override void OnEnable() => InitHeadInfo();

    protected override void Start()
    {
        blobShadow = GetComponent<BlobShadow>();
        rd = new Random(Runtime.Random.Next());
        aniCtrl ??= GetComponentInChildren<AnimatorController>(true);
        InitHeadInfo();
        AddEvent();
    }

    protected override void OnDisable() => RemoveHeadInfo();

    protected override void OnDestroy()
    {
        RemoveEvent();
        CancelInvoke(ResetShaderName);
        StopAllTasks();
    }

    protected virtual void AddEvent()
    {
        Messenger.AddListener<E_ObjectDamageData>(EventName.E_ReceiveObjectDamage, OnReceiveObjectDamage);
        Messenger.AddListener<long, long>(EventName.E_RebornObject, OnRebornObject);
    }

    protected virtual void RemoveEvent()
    {
        Messenger.RemoveListener<E_ObjectDamageData>(EventName.E_ReceiveObjectDamage, OnReceiveObjectDamage);
        Messenger.RemoveListener<long, long>(EventName.E_RebornObject, OnRebornObject);
    }

    /// <summary>Takes, names and registers a bar for this unit once it has a uid; a bar that must wait for its package comes later.</summary>
    public virtual void InitHeadInfo()
    {
        if (TakeHeadInfo() is { } bar)
        {
            HeadInfoMgr.Instance.AddHeadInfo(uid, objectType, bar, titleID, "", "", 0, 0, "", 0, 0, 0, 0, "");
        }
    }

    /// <summary>The first half of making a bar: none when this unit has one, has no uid, or its uid is taken.</summary>
    protected HeadInfo? TakeHeadInfo()
    {
        var mgr = HeadInfoMgr.Instance;
        if (bInitHeadInfo || uid == 0 || mgr.HasHeadInfo(uid, objectType))
        {
            return null;
        }

        if (mgr.GetHeadInfo(objectType) is not { } bar)
        {
            mgr.Wait(this);
            return null;
        }

        bInitHeadInfo = true;
        headInfo = bar;
        if (bar.headBar is { } display)
        {
            display.Name = uid.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        bar.Init(Transform, objectType, uid, name, hp, hpMax, headOffset, tempID);
        return bar;
    }

    /// <summary>The bar while it follows this unit; a released bar may already serve another one.</summary>
    protected HeadInfo? Bar => headInfo.Exists() && headInfo.uid == uid && headInfo.belongTrans == Transform ? headInfo : null;

    public virtual void SetHeadInfo()
    {
        if (Bar is not { } bar)
        {
            return;
        }

        bar.SetHeadBarActive(true);
        HeadInfo.SetText(bar.headName, name);
    }

    public void RemoveHeadInfo()
    {
        Bar?.SetHeadBarActive(false);

        // A run without bars has nothing to release, and must not make its bar layer on the way out.
        if (Runtime.TryGetLocal<HeadInfoMgr>(out var mgr))
        {
            mgr.RemoveHeadInfo(uid, objectType);
        }

        bInitHeadInfo = false;
    }

    public void DelayHideObj() => Entity.SetActive(false);

    /// <summary>Sets both values and shows them through the HP slot.</summary>
    public void ResetHp(long hp, long hpMax)
    {
        this.hp = hp;
        this.hpMax = hpMax;
        UpdateHp(hp, EnumType.DamageType.ATTACK, 0);
    }

    public virtual void OnRebornObject(long uid, long newHp)
    {
        if (uid != this.uid)
        {
            return;
        }

        bInitHeadInfo = false;
        InitHeadInfo();

        // A unit reborn while it still had its bar keeps it.
        bInitHeadInfo |= Bar is not null;
        hp = newHp;
        UpdateHp(newHp, EnumType.DamageType.ATTACK, 0);
        CancelInvoke(DelayHideName);
    }

    public virtual void UpdateHp(long newHp, EnumType.DamageType damageType, int skillID)
    {
        Bar?.UpdateHp(newHp, hpMax);

        hp = newHp;
        if (newHp > 0)
        {
            return;
        }

        if (Transform.Find(TargetRingName) is { } ring)
        {
            ring.Entity.SetActive(false);
        }

        if (Entity.Tag != GameTags.Untagged)
        {
            Entity.Tag = GameTags.Untagged;
        }

        aniCtrl ??= GetComponentInChildren<AnimatorController>(true);
        aniCtrl?.DoDeadThing();
        Objects?.ResetMainPlayerTarget(uid);
        RemoveHeadInfo();
    }

    /// <summary>The target ring's instance, a direct child of its target.</summary>
    public const string TargetRingName = "fx_mubiaoquan(Clone)";
}
