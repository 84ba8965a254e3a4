/*
 * Packs the sample content, deletes or halves one bundle file, then boots a client world over the
 * packed folder and steps it until the login screen and the message box are both up. The damage
 * comes before the world is made, so the boot meets it.
 */
using Morvane.Client.Tests.Core;
using Morvane.Services;
using Morvane.Tools.Packing;

namespace Morvane.Client.Tests.Services;

/// <summary>A bundle that is missing or cut short is named in the message box and the log, once, and the boot goes on.</summary>
public sealed class BrokenContentTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("morvane-broken-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData("lua/lua_config.unity3d", true)]
    [InlineData("lua/lua_config.unity3d", false)]
    [InlineData("ui/update.unity3d", true)]
    public void The_box_names_the_bundle_and_the_login_screen_still_shows(string bundle, bool truncated)
    {
        var packed = ClientWorld.Pack(ClientWorld.SampleContent, Path.Combine(folder, "packed"));
        var file = Path.Combine(packed, Packer.ContentFolder, bundle);
        var bytes = File.ReadAllBytes(file);
        File.Delete(file);
        // When not truncated, the file stays deleted, which covers the missing bundle.
        if (truncated)
        {
            File.WriteAllBytes(file, bytes[..(bytes.Length / 2)]);
        }

        using var world = ClientWorld.Over(packed);
        world.Boot();
        world.StepUntil(() => world.LoginShown && MessageTipPanel.panel is { Visible: true }, what: "the login screen and the box");
        Assert.Equal(BrokenContent.TextFor(bundle), MessageTipPanel.panel!.Content);
        Assert.Equal(BrokenContent.TextFor(bundle), MessageTipPanel.panel.txtContent!.Text);
        // Five more steps leave time for a repeated report, which would break the single match
        // below.
        world.Run.Step(5);
        Assert.Single(world.Run.Lines, l => l.Text == BrokenContent.TextFor(bundle));
    }
}
