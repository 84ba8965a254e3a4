/*
 * Brings UI packages into the toolkit's registry and builds full-screen panels from their
 * components. AddPackage loads in a background task, while OnAddPackageSync loads before it
 * returns; both go through PackageBundles and run their callback only once the package is
 * registered. CreatePanel makes sure the package is there, creates the object, fits it to the
 * stage root and then hands it over. CreateObj does the same fitting but relies on the package
 * being loaded already.
 */
using System.Collections;
using Morvane.Ui;
using Morvane.Ui.Display;
using Morvane.Ui.Packages;

namespace Morvane.Core;

/// <summary>
/// Loads UI packages from their bundles and makes full-screen panels of them for the scripts. The toolkit's package
/// registry is the only record of what is loaded.
/// </summary>
[Lua.LuaExport]
public sealed class PanelManager : Manager
{
    public const int PanelSortingOrder = 3;

    private UiPackages Packages => UiPackages.Of(Runtime);

    /// <summary>The package bundle: "ui/" + the lower-cased name + ".unity3d".</summary>
    public static string BundleOf(string packName) => AppConst.uiFileName + packName.ToLowerInvariant() + AppConst.ExtName;

    [Lua.LuaExport]
    public bool HasPackage(string packName) => Packages.HasPackage(packName);

    public void AddPackage(string packName) => AddPackage(packName, (Action?)null);

    [Lua.LuaExport]
    public void AddPackage(string packName, Lua.LuaFunction? func) =>
        AddPackage(packName, func is null ? null : () =>
        {
            // The script function serves for one call and is released right after it.
            func.Call();
            func.Dispose();
        });

    /// <summary>Loads the package unless it is loaded, then calls <paramref name="done"/>; a failed load never calls it.</summary>
    public void AddPackage(string packName, Action? done)
    {
        if (string.IsNullOrEmpty(packName))
        {
            return;
        }

        if (HasPackage(packName))
        {
            done?.Invoke();
            return;
        }

        StartTask(OnAddPackage(packName, done));
    }

    public IEnumerator OnAddPackage(string packName, Action? call)
    {
        if (string.IsNullOrEmpty(packName))
        {
            yield break;
        }

        // Checked again because this method can also be run directly, without the check in
        // AddPackage; a package already registered skips straight to the callback.
        if (!HasPackage(packName))
        {
            IPackageFiles? files = null;
            // The lambda carries the result out of the load. When the bundle is already in memory
            // it runs before ReadAsync returns, and the wait is over at once.
            yield return PackageBundles.ReadAsync(packName, f => files = f);
            if (files is null)
            {
                Util.Log("Failed to load AssetBundle! packName: " + packName);
                yield break;
            }

            // A null result means the toolkit did not register the package, so the callback is not
            // run.
            if (Packages.AddPackage(files) is null)
            {
                yield break;
            }
        }

        call?.Invoke();
    }

    /// <summary>
    /// Blocks until the bundle is read, so the callback has run, or the load has failed, by the
    /// time this returns.
    /// </summary>
    public void OnAddPackageSync(string packName, Action? call)
    {
        if (string.IsNullOrEmpty(packName))
        {
            return;
        }

        if (!HasPackage(packName))
        {
            if (PackageBundles.Read(packName) is not { } files)
            {
                Util.Log("Failed to load AssetBundle! packName: " + packName);
                return;
            }

            if (Packages.AddPackage(files) is null)
            {
                return;
            }
        }

        call?.Invoke();
    }

    [Lua.LuaExport]
    public void CreatePanel(string packName, string comName, Lua.LuaFunction? func) => CreatePanel(packName, comName, func, false, false);

    [Lua.LuaExport]
    public void CreatePanel(string packName, string comName, Lua.LuaFunction? func, bool bAsync) =>
        CreatePanel(packName, comName, func, bAsync, false);

    /// <summary>
    /// The function is split into a call and a release, so that it can also be disposed when no
    /// panel comes of it.
    /// </summary>
    [Lua.LuaExport]
    public void CreatePanel(string packName, string comName, Lua.LuaFunction? func, bool bAsync, bool isPlayAnimation) =>
        CreatePanel(packName, comName, func is null ? null : (Action<UiComponent>?)(panel => func.Call(panel)), func is null ? null : func.Dispose,
            bAsync, isPlayAnimation);

    /// <summary>Makes a full-screen panel of a package's component and hands it to <paramref name="done"/>.</summary>
    public void CreatePanel(string packName, string comName, Action<UiComponent>? done, Action? release, bool bAsync, bool isPlayAnimation)
    {
        if (string.IsNullOrEmpty(packName) || string.IsNullOrEmpty(comName))
        {
            return;
        }

        void Place(UiObject obj)
        {
            if (obj is not UiComponent panel)
            {
                return;
            }

            // Package "Bag" with component "Main" gives the panel name "Bag_Main".
            panel.Name = packName + "_" + comName;
            Fit(panel);
            if (isPlayAnimation)
            {
                PlayOpenAnimation(panel);
            }

            done?.Invoke(panel);
            // Must follow done, which for scripts calls the very function that release disposes.
            release?.Invoke();
        }

        void Create()
        {
            if (bAsync)
            {
                Packages.CreateObjectAsync(packName, comName, Place);
                return;
            }

            if (Packages.CreateObject(packName, comName) is { } obj)
            {
                Place(obj);
            }
            else
            {
                // No object was made, so done is skipped but the script function is still
                // released.
                release?.Invoke();
            }
        }

        if (HasPackage(packName))
        {
            Create();
        }
        else
        {
            OnAddPackageSync(packName, Create);
        }
    }

    /// <summary>A full-screen component of a loaded package, or none; the package is not loaded here.</summary>
    [Lua.LuaExport]
    public UiComponent? CreateObj(string packName, string comName)
    {
        if (string.IsNullOrEmpty(packName) || string.IsNullOrEmpty(comName) || Packages.CreateObject(packName, comName) is not UiComponent panel)
        {
            return null;
        }

        Fit(panel);
        return panel;
    }

    public void PlayOpenAnimation(UiObject? obj)
    {
        if (obj is null)
        {
            return;
        }

        // The centred pivot makes the panel shrink evenly towards its middle, from 1.2 times its
        // size to normal.
        obj.SetPivot(0.5f, 0.5f);
        obj.SetScale(1.2f, 1.2f);
        obj.TweenScale(Vector2.One, 0.3f);
    }

    public void RemovePackage(string packName)
    {
        if (HasPackage(packName))
        {
            Packages.RemovePackage(packName);
        }
    }

    [Lua.LuaExport]
    public void RemovePackage(string packName, UiComponent? comName)
    {
        // The panel goes first, while the package it was built from is still registered.
        comName?.Dispose();
        RemovePackage(packName);
    }

    [Lua.LuaExport]
    public void RemoveCompent(UiComponent? comName) => comName?.Dispose();

    private void Fit(UiComponent panel)
    {
        var root = Stage.Of(Runtime).Root;
        panel.ChildBatching = true;
        panel.SortingOrder = PanelSortingOrder;
        panel.SetSize(root.Width, root.Height);
        // SetSize matches the root as it is now; the relation ties the panel's size to the root's
        // later changes.
        panel.AddRelation(root, RelationType.Size);
        root.AddChild(panel);
    }
}
