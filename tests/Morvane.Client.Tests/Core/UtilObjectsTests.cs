/*
 * Checks the Util helpers against a live client run: the static calls take no run argument, and
 * their effects are read back through run.Runtime, the stage and the files under Util.DataPath.
 * xUnit builds a new instance of the class for each test case, so every case starts its own
 * TestRun and Dispose ends it. Where an effect may need a frame to show, the test calls run.Step
 * before it asserts.
 */
using Morvane.Core;
using Morvane.Engine.Device;
using Morvane.Engine.Particles;
using Morvane.Ui;
using Morvane.Ui.Display;

namespace Morvane.Client.Tests.Core;

/// <summary>The script utilities for model ids, item labels, scene objects, UI objects and the chat-history files.</summary>
public sealed class UtilObjectsTests : IDisposable
{
    private readonly TestRun run = new();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// The rows fit 110000 + job * 1000 + sex * 100 + a remainder: 113205 leaves 3205, so job 3,
    /// sex 2 and 05 over. 150101 shows that the job may have two digits.
    /// </summary>
    [Theory]
    [InlineData(111100, 1, 1)]
    [InlineData(112000, 2, 0)]
    [InlineData(113205, 3, 2)]
    [InlineData(150101, 40, 1)]
    public void Model_ids_decode_to_the_job_and_sex_they_were_built_from(int model, int job, int sex) =>
        Assert.Equal(((byte)job, (byte)sex), (Util.GetJob(model), Util.GetSex(model)));

    /// <summary>
    /// Qualities outside the coloured range, here 6 and -1, lose the count as well as the colour
    /// tag.
    /// </summary>
    [Theory]
    [InlineData(0, "[color=#bdd3e0]药水 x3[/color]")]
    [InlineData(3, "[color=#dc4bf6]药水 x3[/color]")]
    [InlineData(5, "[color=#f64b4b]药水 x3[/color]")]
    [InlineData(6, "药水")]
    [InlineData(-1, "药水")]
    public void Item_labels_take_the_colour_of_their_quality(int quality, string label) =>
        Assert.Equal(label, Util.ItemName(quality, "药水", 3));

    [Fact]
    public void Children_peers_clearing_components_by_name_and_particles()
    {
        var root = new Entity("root");
        var a = new Entity("a");
        a.Transform.SetParent(root.Transform, false);
        var b = new Entity("b");
        b.Transform.SetParent(a.Transform, false);
        // Hidden on purpose: the path lookups must find an inactive entity, and PlayParticle must
        // switch it on.
        b.SetActive(false);
        var sibling = new Entity("sibling");
        sibling.Transform.SetParent(root.Transform, false);
        Assert.Same(b, Util.Child(root, "a/b"));
        Assert.Same(b, Util.Child(root.Transform, "a/b"));
        Assert.Null(Util.Child(root, "a/c"));
        // A peer is looked up under the parent of the given entity, so the root, which has no
        // parent, yields null.
        Assert.Same(sibling, Util.Peer(a, "sibling"));
        Assert.Null(Util.Peer(root, "x"));

        Assert.IsType<Morvane.Hud.CameraRotateAround>(Util.AddCompent(a, "CameraRotateAround"));
        Assert.IsType<ParticleSystem>(Util.AddCompent(a, "ParticleSystem"));
        // An unknown name, an empty name and a null entity give null instead of an exception.
        Assert.Null(Util.AddCompent(a, "NoSuchThing"));
        Assert.Null(Util.AddCompent(a, ""));
        Assert.Null(Util.AddCompent(null, "ParticleSystem"));

        // Every particle system below, hidden ones too, runs again from a full cycle in.
        var ps = b.AddComponent<ParticleSystem>();
        ps.Looping = true;
        ps.Duration = 1f;
        ps.EmissionRate = 20f;
        // No frame is stepped before the asserts, so the particles counted must come from the call
        // itself; at 20 a second, a one-second cycle leaves plenty.
        Util.PlayParticle(root);
        Assert.True(b.ActiveSelf);
        Assert.True(ps.IsPlaying);
        Assert.True(ps.ParticleCount > 0);

        Util.ClearChild(root.Transform);
        // The children are counted after a frame, so the check holds even if removal waits for the
        // frame's end.
        run.Step();
        Assert.Equal(0, root.Transform.ChildCount);
        Util.ClearChild(null);
    }

    [Fact]
    public void A_full_screen_object_takes_the_roots_size_and_follows_it()
    {
        var stage = Stage.Of(run.Runtime);
        var outer = new UiComponent();
        outer.SetXY(0, 40);
        stage.Root.AddChild(outer);
        var inner = new UiComponent();
        inner.SetXY(10, 25);
        outer.AddChild(inner);
        var obj = new UiComponent();
        inner.AddChild(obj);
        Util.SetGObjectFullScreen(obj);
        Assert.Equal(stage.Root.Size, obj.Size);
        // The Y offsets of both parents are cancelled: -(40 + 25) = -65.
        Assert.Equal(new Vector2(10, -65), obj.Position);

        // The window grows: the object follows the root.
        run.Runtime.Device().Screen.SetResolution(1600, 900, false);
        run.Step();
        Assert.Equal(stage.Root.Size, obj.Size);
        Util.SetGObjectFullScreen(null);
    }

    [Fact]
    public void The_content_scale_changes_only_with_its_match_mode_and_the_ui_sound_follows_its_switch()
    {
        var stage = Stage.Of(run.Runtime);
        Util.SetContentScaleFactor(1334, 750, (int)ScreenMatchMode.MatchHeight);
        Assert.Equal(new ContentScale(1334, 750, ScreenMatchMode.MatchHeight), stage.ContentScale);
        // The size differs but the mode does not, so the call must leave the first scale in place.
        Util.SetContentScaleFactor(800, 600, (int)ScreenMatchMode.MatchHeight);
        Assert.Equal(new ContentScale(1334, 750, ScreenMatchMode.MatchHeight), stage.ContentScale);

        // Called before the test adds a source to the camera object, to show that the call copes
        // without it; the same call is then repeated with the source there.
        Util.ToggleUISound(false);
        var source = stage.CameraObject.AddComponent<Engine.Audio.AudioSource>();
        Util.ToggleUISound(false);
        Assert.False(source.Enabled);
        Util.ToggleUISound(true);
        Assert.True(source.Enabled);
    }

    [Fact]
    public void The_clipboard_and_the_chat_history_files()
    {
        Util.SetClipBoardString("你好");
        Assert.Equal("你好", run.Runtime.Device().ClipboardText);

        var path = Util.DataPath + "ChatHistory/friend_42.lua";
        // The query has a side effect: it answers false for a missing file but creates it empty,
        // so the same question then answers true.
        Assert.False(Util.IsExistLuaFile(path));
        Assert.Equal(0, new FileInfo(path).Length);
        Assert.True(Util.IsExistLuaFile(path));

        Util.WriteLuaFile("friend_42", "return { \"你好\" }");
        var bytes = File.ReadAllBytes(path);
        // 0xEF would be the first byte of a UTF-8 byte order mark; the file must start with the
        // text itself.
        Assert.NotEqual(0xEF, bytes[0]);
        Assert.Equal("return { \"你好\" }", System.Text.Encoding.UTF8.GetString(bytes));
        // The second text is shorter than the first, so any tail left from the old content would
        // show.
        Util.WriteLuaFile("friend_42", "return {}");
        Assert.Equal("return {}", File.ReadAllText(path));

        // A name from a chat partner cannot climb out of the folder.
        Assert.Throws<ArgumentException>(() => Util.WriteLuaFile("../../escape", "x"));
        Assert.Throws<ArgumentException>(() => Util.IsExistLuaFile(Util.DataPath + "ChatHistory/../escape.lua"));
        // Since the existence query creates what it misses, the refusal has to come before the
        // file is touched.
        Assert.False(File.Exists(Util.DataPath + "escape.lua"));
    }
}
