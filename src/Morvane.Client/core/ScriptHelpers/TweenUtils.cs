/*
 * Each Tween method builds a tween and passes it to Make, which hooks the script function to the
 * steps and the cleanup to completion. The functions to dispose sit in a Held record in the
 * tween's user data, so OnComplete and Kill find the same record from the tweener alone.
 * Overwriting that user data cuts the tween off from its record. Release runs on completion or on
 * Kill, and the script functions must not be called after it.
 */
using Morvane.Ui.Tweening;

namespace Morvane.Core;

/// <summary>
/// Tweens for the scripts: a number or a vector animated over time with a script function called at every step.
/// The script functions a tween holds are released when it ends, however it ends.
/// </summary>
[Lua.LuaExport]
public static class TweenUtils
{
    /// <summary>
    /// Runs at constant speed: from 0 to 10, the script gets 5 halfway through the duration. A
    /// script error in a step is logged.
    /// </summary>
    [Lua.LuaExport]
    public static Tweener TweenFloat(float start, float end, float duration, Lua.LuaFunction OnUpdate) =>
        Make(Tweens.To(start, end, duration).SetEase(Ease.Linear), OnUpdate, t => OnUpdate.Call(t.Float), catchErrors: true);

    [Lua.LuaExport]
    public static Tweener TweenVector2(Vector2 start, Vector2 end, float duration, Lua.LuaFunction OnUpdate) =>
        Make(Tweens.To(start, end, duration), OnUpdate, t => OnUpdate.Call(t.Vector2), catchErrors: true);

    /// <summary>
    /// Unlike in the float and Vector2 forms, a script error is not caught here and leaves the step
    /// callback.
    /// </summary>
    [Lua.LuaExport]
    public static Tweener TweenVector3(Vector3 start, Vector3 end, float duration, Lua.LuaFunction OnUpdate) =>
        Make(Tweens.To(start, end, duration), OnUpdate, t => OnUpdate.Call(t.Vector3), catchErrors: false);

    [Lua.LuaExport]
    public static void SetEase(Tweener tweener, Ease ease) => tweener.SetEase(ease);

    /// <summary>Sets the completion action; the tween's update function is still released when it ends.</summary>
    [Lua.LuaExport]
    public static void OnComplete(Tweener tweener, Lua.LuaFunction func) => OnComplete(tweener, func, null);

    [Lua.LuaExport]
    public static void OnComplete(Tweener tweener, Lua.LuaFunction func, object? self)
    {
        var held = Held.Of(tweener);
        held.Complete = func;
        // Only a table is held for disposal; any other self is still passed to func but is not
        // released here.
        held.Self = self as Lua.LuaTable;
        tweener.OnComplete(() =>
        {
            try
            {
                if (self is null)
                {
                    func.Call();
                }
                else
                {
                    func.Call(self);
                }
            }
            catch (Lua.LuaScriptException ex)
            {
                Log.Error(ex.Message);
            }
            finally
            {
                // Comes after the call because func and self are needed during it, and runs even
                // when the script throws.
                held.Release();
            }
        });
    }

    [Lua.LuaExport]
    public static void SetDelay(Tweener tweener, float delay) => tweener.SetDelay(delay);

    [Lua.LuaExport]
    public static void SetLoops(Tweener tweener, int loops) => tweener.SetLoops(loops);

    [Lua.LuaExport]
    public static void SetLoops(Tweener tweener, int loops, bool yoyo) => tweener.SetLoops(loops, yoyo);

    [Lua.LuaExport]
    public static void SetTarget(Tweener tweener, object? target) => tweener.SetTarget(target);

    /// <summary>Stops the tween at once without completing it, and releases its script functions.</summary>
    [Lua.LuaExport]
    public static void Kill(Tweener tweener)
    {
        tweener.Kill();
        // Released by hand because a killed tween does not complete, so no completion action would
        // do it.
        Held.Of(tweener).Release();
    }

    private static Tweener Make(Tweener tween, Lua.LuaFunction update, Action<Tweener> step, bool catchErrors)
    {
        var held = Held.Of(tween);
        held.Update = update;
        tween.OnUpdate(t =>
        {
            if (!catchErrors)
            {
                step(t);
                return;
            }

            try
            {
                step(t);
            }
            catch (Lua.LuaScriptException ex)
            {
                Log.Error(ex.Message);
            }
        });
        // Covers a tween whose caller sets no completion action; the one set by OnComplete ends in
        // the same Release.
        tween.OnComplete(held.Release);
        return tween;
    }

    /// <summary>The script functions one tween holds.</summary>
    internal sealed class Held
    {
        public Lua.LuaFunction? Update;
        public Lua.LuaFunction? Complete;
        public Lua.LuaTable? Self;

        public bool Released { get; private set; }

        public static Held Of(Tweener tween)
        {
            if (tween.UserData is not Held held)
            {
                held = new Held();
                tween.SetUserData(held);
            }

            return held;
        }

        public void Release()
        {
            Update?.Dispose();
            Complete?.Dispose();
            Self?.Dispose();
            // Cleared so that a second Release, such as Kill on a completed tween, finds nothing
            // to dispose.
            Update = Complete = null;
            Self = null;
            Released = true;
        }
    }
}
