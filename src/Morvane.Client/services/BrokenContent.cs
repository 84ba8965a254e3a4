using Morvane.Core;
using Morvane.Engine.Device;

namespace Morvane.Services;

/// <summary>
/// Says once, in the log and in the message box, which bundle of the content is missing or damaged, so that a
/// player or a tester knows what to reinstall; everything else goes on without it.
/// </summary>
public static class BrokenContent
{
    public const string Title = "提示";

    /// <summary>The box's text for a bundle; the bundle's name is the path below the content folder.</summary>
    public static string TextFor(string bundle) => "资源文件缺失或已损坏: " + bundle;

    /// <summary>Reports the bundle file at <paramref name="path"/> that yielded no bundle; repeats stay silent.</summary>
    public static void Report(string path)
    {
        var name = NameOf(path);
        if (!Runtime.Current.Local<Reported>().Names.Add(name))
        {
            return;
        }

        var text = TextFor(name);
        Log.Warning(text);

        // A box already up says more about what failed; the box's own package may be what is broken, and then the
        // line above is all there is.
        if (MessageTipPanel.panel is not { Visible: true })
        {
            MessageTipPanel.ShowBox(text, null, null, Title, MessageState.OK);
        }
    }

    private static string NameOf(string path)
    {
        foreach (var root in (string[])[Util.DataPath, Runtime.Current.Device().Folders.StreamingAssets + "/"])
        {
            if (path.StartsWith(root, StringComparison.Ordinal))
            {
                return path[root.Length..];
            }
        }

        return Path.GetFileName(path);
    }

    private sealed class Reported
    {
        public readonly HashSet<string> Names = new(StringComparer.Ordinal);
    }
}
