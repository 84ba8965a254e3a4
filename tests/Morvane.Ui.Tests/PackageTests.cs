/*
 * Checks UI packages from loading to use: items and their atlas, the components built from them,
 * and buttons, bars, lists and transitions at work on the stage. The constructor writes a sample
 * package to the run's folder, and tests load it from there, often through Main, which also puts
 * the "Main" component on the stage. Tests that alter package.json or set the component factory do
 * so before loading. Frames last 0.1 seconds, so the number passed to run.Step fixes how far
 * tweens and transitions have got.
 */
using Morvane.Ui.Packages;

namespace Morvane.Ui.Tests;

public sealed class PackageTests : IDisposable
{
    /// <summary>
    /// The timed checks below rely on this frame length; with another one, the halfway values for
    /// bars and transitions would no longer hold.
    /// </summary>
    private readonly TestRun run = new(frameSeconds: 0.1f);
    private readonly UiPackages packages;
    private readonly string folder;

    public PackageTests()
    {
        packages = UiPackages.Of(run.Runtime);
        folder = TestPackage.WriteTo(Path.Combine(run.Folder, "BoxTip"));
    }

    public void Dispose() => run.Dispose();

    /// <summary>
    /// May follow an earlier load in the same test, because adding a package of a loaded name gives
    /// back the loaded one.
    /// </summary>
    private UiComponent Main()
    {
        packages.AddPackageFromFolder(folder);
        var main = Assert.IsType<UiComponent>(packages.CreateObject("BoxTip", "Main"));
        Stage.Of(run.Runtime).Root.AddChild(main);
        return main;
    }

    [Fact]
    public void A_folder_of_json_and_pictures_loads_as_a_package_with_urls_for_its_items()
    {
        var package = packages.AddPackageFromFolder(folder);

        Assert.NotNull(package);
        Assert.True(packages.HasPackage("BoxTip"));
        Assert.Equal("ui://BoxTip/btn_up", packages.GetItemUrl("BoxTip", "btn_up"));
        // An unknown item and an unknown package are both answered without an exception.
        Assert.Equal("", packages.GetItemUrl("BoxTip", "nothing"));
        Assert.Equal("", packages.GetItemUrl("Elsewhere", "btn_up"));

        // Every picture went onto one atlas page, with its pixels intact.
        Assert.Single(package.Pages);
        var bar = packages.GetItemByUrl("ui://BoxTip/bar")!.Picture!;
        var page = (Texture)bar.Texture;
        // Picks a point 3 across and 5 down inside the bar's own area of the shared page, by
        // turning the Uv fractions back into pixels.
        var px = (int)(bar.Uv.X * page.Width) + 3;
        var py = (int)(bar.Uv.Y * page.Height) + 5;
        Assert.Equal([80, 165, 90, 255], page.Pixels.AsSpan(((py * page.Width) + px) * 4, 4).ToArray());
        Assert.Equal(new Drawing.Scale9Grid(6, 6, 6, 6), packages.GetItemByUrl("ui://BoxTip/btn_up")!.Picture!.Grid);
        Assert.Equal(PackageItemKind.Font, packages.GetItemByUrl("ui://BoxTip/number1")!.Kind);
    }

    [Fact]
    public void A_component_is_made_with_its_named_children_of_the_right_kinds()
    {
        var main = Main();

        Assert.Equal(new Vector2(600, 360), main.Size);
        var bg = Assert.IsType<UiImage>(main.GetChild("bg"));

        // The size as authored is the size given in the package, not the picture's.
        main.SetSize(800, 400);
        Assert.Equal(new Vector2(800, 400), bg.Size);
        Assert.Equal(new Vector2(600, 360), new Vector2(bg.SourceWidth, bg.SourceHeight));
        // Back to the authored size, so the checks after this one see the layout as the package
        // gives it.
        main.SetSize(600, 360);
        Assert.Equal("更新提示", main.GetChild<UiText>("title")!.Text);
        var ok = Assert.IsType<UiButton>(main.GetChild("btnOK"));
        Assert.Equal("确定", ok.Title);
        Assert.Equal("ui://BoxTip/Button", ok.ResourceUrl);
        Assert.IsType<UiProgressBar>(main.GetChild("pb"));
        Assert.IsType<UiList>(main.GetChild("list"));
        Assert.NotNull(main.GetChild<UiLoader>("icon")!.Picture);
        Assert.True(main.ChildBatching);
        // A dot steps into a child component, so one path reaches a child of a child.
        Assert.Same(ok.GetChild("title"), main.GetChildByPath("btnOK.title"));

        // The wrapped content grew to its lines; the box kept its width.
        var content = main.GetChild<UiText>("txtContent")!;
        Assert.Equal(520, content.Width);
        Assert.True(content.LineCount >= 2);
        // ShownText is the text after its markup has been taken out.
        Assert.DoesNotContain("[color", content.ShownText, StringComparison.Ordinal);
    }

    [Fact]
    public void Controller_pages_choose_the_buttons_that_show()
    {
        var main = Main();
        var style = main.GetController("MessageBoxType")!;
        var ok = main.GetChild("btnOK")!;
        var cancel = main.GetChild("btnCancle")!;

        Assert.True(ok.GearVisible);
        Assert.False(cancel.GearVisible);
        // Page 0 shows OK alone, page 2 Cancel alone and page 5 both, which covers each outcome
        // with three pages.
        style.SelectedIndex = 2;
        Assert.False(ok.GearVisible);
        Assert.True(cancel.GearVisible);
        style.SelectedIndex = 5;
        Assert.True(ok.GearVisible && cancel.GearVisible);
    }

    [Fact]
    public void A_button_shows_its_pressed_page_while_held_and_clicks_on_release()
    {
        var main = Main();
        var ok = (UiButton)main.GetChild("btnOK")!;
        var states = ok.GetController("button")!;
        var clicks = 0;
        ok.OnClick.Add(() => clicks++);
        // Goes from the button's own units to stage pixels and then to the screen point, counted
        // from the bottom, that the input feed takes.
        var inside = run.Screen(ok.LocalToGlobal(new Vector2(80, 28)));

        run.Feed().MoveMouse(inside);
        run.Feed().PressMouse(Engine.Input.MouseButton.Left);
        run.Step();
        Assert.Equal("down", states.SelectedPage);
        Assert.True(ok.GetChild("down")!.GearVisible);
        Assert.False(ok.GetChild("up")!.GearVisible);

        run.Feed().ReleaseMouse(Engine.Input.MouseButton.Left);
        run.Step();
        // The mouse is still on the button after the release, so the page is "over"; it takes
        // moving away to get back to "up".
        Assert.Equal("over", states.SelectedPage);
        Assert.Equal(1, clicks);
        run.Hover(new Vector2(1300, 740));
        Assert.Equal("up", states.SelectedPage);

        // Fired from code: the pressed look for a moment, without a click of its own.
        ok.FireClick(downEffect: true);
        Assert.Equal("down", states.SelectedPage);
        // Two frames of 0.1 seconds, long enough for the pressed look to end by itself.
        run.StepSeconds(0.2f);
        Assert.Equal("up", states.SelectedPage);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Check_and_radio_buttons_keep_a_selection()
    {
        var main = Main();
        var ok = (UiButton)main.GetChild("btnOK")!;
        var changes = 0;
        ok.OnChanged.Add(() => changes++);

        ok.Mode = ButtonMode.Check;
        // Calls the click event directly, so the selection is tested without mouse input or a
        // frame.
        ok.OnClick.Call();
        Assert.True(ok.Selected);
        ok.OnClick.Call();
        Assert.False(ok.Selected);

        ok.ChangeStateOnClick = false;
        ok.OnClick.Call();
        Assert.False(ok.Selected);
        // One change on and one off; the click with ChangeStateOnClick off adds none.
        Assert.Equal(2, changes);

        var group = new UiController("tabs", ["a", "b"]);
        var a = (UiButton)packages.CreateObject("BoxTip", "Button")!;
        var b = (UiButton)packages.CreateObject("BoxTip", "Button")!;
        a.Mode = b.Mode = ButtonMode.Radio;
        // The page is set before the controller, and joining the controller compares the two: the
        // group stands at page 0, so a is selected straight away.
        a.RelatedPage = 0;
        a.RelatedController = group;
        b.RelatedPage = 1;
        b.RelatedController = group;
        Assert.True(a.Selected);
        // The click selects page 1 in the group, and through the group it also deselects a, since
        // the buttons do not know each other.
        b.OnClick.Call();
        Assert.Equal(1, group.SelectedIndex);
        Assert.False(a.Selected);
        Assert.True(b.Selected);
    }

    [Fact]
    public void A_progress_bar_sizes_its_bar_by_value_and_tweens_to_a_value()
    {
        var main = Main();
        var bar = (UiProgressBar)main.GetChild("pb")!;
        var inner = bar.GetChild("bar")!;

        bar.Value = 25;
        // The full length is 300 for a Max of 100, so 25 gives 75. Halving Max doubles the share,
        // and the width follows without Value being set again.
        Assert.Equal(75, inner.Width);
        bar.Max = 50;
        Assert.Equal(150, inner.Width);

        bar.TweenValue(0, 0.5f);
        run.Step(2);
        // Two of five frames have passed: 25 × (1 - 0.2 / 0.5) = 15, a linear course.
        Assert.Equal(15, bar.Value, 3);
        run.Step(3);
        Assert.Equal(0, bar.Value);
        Assert.Equal(0, inner.Width);
        Assert.False(Tweens.IsTweening(bar));

        // A longer bar: the full length grows with it.
        bar.SetSize(400, 24);
        bar.Value = 50;
        Assert.Equal(400, inner.Width);
    }

    [Fact]
    public void A_list_reuses_the_items_it_returned_to_its_pool_and_lays_them_out()
    {
        var list = (UiList)Main().GetChild("list")!;
        var first = list.AddItemFromPool()!;
        var second = list.AddItemFromPool()!;
        Assert.Equal(0, first.Y);
        // An item's height and the list's gap come to 34 together.
        Assert.Equal(34, second.Y);

        list.RemoveChildToPool(first);
        // The items after a removed one close up at once, without a frame.
        Assert.Equal(0, second.Y);
        Assert.False(first.Entity.ActiveSelf);
        // The very same object comes back, so state left on a returned item stays until someone
        // sets it again; the renderer below does so for the titles.
        Assert.Same(first, list.AddItemFromPool());

        list.ItemRenderer = (i, item) => ((UiComponent)item).GetChild<UiText>("title")!.Text = $"#{i}";
        // The list holds two items here. Setting the count adds the third and runs the renderer
        // for all three, not just for the new one.
        list.NumItems = 3;
        Assert.Equal(["#0", "#1", "#2"], list.Children.Select(c => ((UiComponent)c).GetChild<UiText>("title")!.Text));
        list.RemoveChildrenToPool();
        Assert.Equal(0, list.NumChildren);
        list.NumItems = 3;
        Assert.Contains(first, list.Children);
    }

    [Fact]
    public void A_transition_plays_its_keyframes_over_time_and_then_calls_back()
    {
        var main = Main();
        var transition = main.GetTransition("tShow")!;
        var title = main.GetChild("title")!;
        var done = 0;
        Assert.Equal(0.4f, transition.TotalDuration, 4);

        transition.Play(() => done++);
        run.Step();
        // One frame of 0.1 seconds brings the fade halfway and the title part of its way down,
        // while its scaling has not begun.
        Assert.Equal(0.5f, main.Alpha, 3);
        Assert.True(title.Y < 16f && title.Y > -40f);
        Assert.Equal(1f, title.ScaleX);

        // Three more frames make 0.4 seconds, the total duration, so the end values are in place
        // and the callback has run once.
        run.Step(3);
        Assert.Equal(1f, main.Alpha);
        Assert.Equal(new Vector2(20, 16), title.Position);
        Assert.Equal(new Vector2(1.2f, 1.2f), title.Scale);
        Assert.Equal(1, done);
        Assert.False(transition.IsPlaying);
    }

    [Fact]
    public void A_transition_can_wait_and_stop_at_its_end_without_calling_back()
    {
        var main = Main();
        var transition = main.GetTransition("tShow")!;
        var done = 0;
        transition.Play(1, 0.5f, () => done++);
        // Three frames are 0.3 seconds, still within the wait of 0.5. The transition counts as
        // playing, but has not touched the alpha.
        run.Step(3);
        Assert.Equal(1f, main.Alpha);
        Assert.True(transition.IsPlaying);

        transition.Stop();
        // Stop jumps to the final keyframes even though none had played yet.
        Assert.Equal(new Vector2(1.2f, 1.2f), main.GetChild("title")!.Scale);
        // A full second passes, longer than wait and duration together, so a callback still
        // pending would have shown up.
        run.Step(10);
        Assert.Equal(0, done);
    }

    [Fact]
    public void Made_with_a_completion_the_object_arrives_in_a_later_frame_and_unknown_items_never_call_back()
    {
        packages.AddPackageFromFolder(folder);
        UiObject? made = null;
        var calls = 0;
        packages.CreateObjectAsync("BoxTip", "Main", o =>
        {
            made = o;
            calls++;
        });
        packages.CreateObjectAsync("BoxTip", "Nothing", _ => calls++);
        packages.CreateObjectAsync("Nowhere", "Main", _ => calls++);
        // The callback must not run inside the call itself, so a caller cannot count on the object
        // right after asking.
        Assert.Null(made);

        run.Step(3);
        Assert.NotNull(made);
        // One call for the item that exists; the two unknown names stay silent, so a caller
        // waiting for them gets no signal.
        Assert.Equal(1, calls);
        Assert.NotNull(((UiComponent)made).GetChild("btnOK"));
        Assert.Null(packages.CreateObject("BoxTip", "Nothing"));
        // "frame" is in the package, but as a picture, and a picture alone makes no object here.
        Assert.Null(packages.CreateObject("BoxTip", "frame"));
    }

    [Fact]
    public void A_package_of_a_name_already_loaded_is_answered_by_the_loaded_one_and_removing_unloads_it()
    {
        var first = packages.AddPackageFromFolder(folder);
        var second = packages.AddPackageFromFolder(folder);
        Assert.Same(first, second);

        var image = (UiImage)Main().GetChild("bg")!;
        packages.RemovePackage("BoxTip");
        Assert.False(packages.HasPackage("BoxTip"));
        // Removing the package destroys its textures even while an image on the stage still uses
        // one. The frame run below shows that drawing copes with that.
        Assert.True(image.Picture!.Texture.IsDestroyed);
        Assert.Null(packages.CreateObject("BoxTip", "Main"));
        run.Step();
        Assert.Empty(run.Errors);
    }

    /// <summary>
    /// Each row gives a piece of the valid JSON, its broken replacement and the part of the message
    /// that must name the place.
    /// </summary>
    [Theory]
    [InlineData("\"frame\": { \"type\": \"image\", \"file\": \"pictures/frame.png\", \"grid\": [8, 8, 8, 8] }", "\"frame\": { \"type\": \"image\", \"file\": \"pictures/missing.png\" }", "items.frame.file: the picture 'pictures/missing.png' is not in the package")]
    [InlineData("\"src\": \"btn_up\", \"width\": 160", "\"src\": \"btn_upp\", \"width\": 160", "'btn_upp' is no image of package 'BoxTip'")]
    [InlineData("\"batching\": true", "\"batching\": true, \"colour\": 1", "items.Main: unknown field 'colour'")]
    [InlineData("\"gear\": { \"controller\": \"MessageBoxType\", \"pages\": [0, 1, 3, 5] }", "\"gear\": { \"controller\": \"MessageBoxType\", \"pages\": [0, 9] }", "controller 'MessageBoxType' has no page 9")]
    [InlineData("\"align\": \"center\", \"valign\"", "\"align\": \"centre\", \"valign\"", "children[2].align: one of Left, Center, Right is expected")]
    public void A_broken_package_is_refused_with_the_file_and_the_place(string good, string bad, string expected)
    {
        // Replace does nothing when the piece is not found, so without this check a change to the
        // sample JSON would leave the package intact.
        Assert.Contains(good, TestPackage.Json, StringComparison.Ordinal);
        File.WriteAllText(Path.Combine(folder, "package.json"), TestPackage.Json.Replace(good, bad, StringComparison.Ordinal));

        // Read throws, while AddPackageFromFolder below catches the same problem, logs it and
        // returns null. Both ways must name the fault.
        var ex = Assert.Throws<UiPackageException>(() => UiPackages.Read(new FolderPackageFiles(folder)));
        Assert.Contains(expected, ex.Message, StringComparison.Ordinal);
        Assert.Contains("package.json", ex.Message, StringComparison.Ordinal);

        Assert.Null(packages.AddPackageFromFolder(folder));
        Assert.Contains(run.Errors, e => e.Text.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void A_package_packed_as_a_bundle_loads_as_from_its_folder()
    {
        // A bundle as the packer writes it: an index of assets named by their files' stems.
        var bundlePath = Path.Combine(run.Folder, "boxtip.unity3d");
        var index = new BundleIndex { Name = "ui/boxtip.unity3d" };
        using (var zip = System.IO.Compression.ZipFile.Open(bundlePath, System.IO.Compression.ZipArchiveMode.Create))
        {
            foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
            {
                // Entry names use forward slashes, so the separators of a Windows path are
                // replaced.
                var entry = "ui/BoxTip/" + Path.GetRelativePath(folder, file).Replace('\\', '/');
                // The inner using closes each entry before the next is made, as a zip archive in
                // Create mode allows only one open entry at a time.
                using (var e = zip.CreateEntry(entry).Open())
                {
                    e.Write(File.ReadAllBytes(file));
                }

                // The name is cut at the first dot, so "bar.png" is listed as "bar".
                index.Assets.Add(new BundleAssetEntry { Name = Path.GetFileName(file).Split('.')[0], Entry = entry });
            }

            // Written last, when the index is complete, and closed with the archive at the end of
            // the block, before the bundle is loaded.
            using var s = zip.CreateEntry(BundleIndex.EntryName).Open();
            System.Text.Json.JsonSerializer.Serialize(s, index, BundleIndex.Json);
        }

        var bundle = run.Runtime.Bundles().LoadFromFile(bundlePath)!;
        var package = packages.AddPackage(bundle);

        Assert.NotNull(package);
        Assert.Equal(bundlePath, package.Location);
        var main = (UiComponent)packages.CreateObject("BoxTip", "Main")!;
        Assert.NotNull(main.GetChild<UiImage>("bg")!.Picture);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void A_package_folder_gives_nothing_from_outside_it()
    {
        File.WriteAllBytes(Path.Combine(run.Folder, "secret.png"), PngWriter.Encode(2, 2, (_, _) => (1, 2, 3, 4)));
        var files = new FolderPackageFiles(folder);
        // The file does exist, so null here means it was refused for its place and not for being
        // missing.
        Assert.Null(files.ReadPicture("../secret.png"));
        // This path leaves the folder and comes back into it, so what counts is where a path ends
        // up, not whether it contains "..".
        Assert.NotNull(files.ReadPicture("../BoxTip/pictures/bar.png"));
    }

    [Fact]
    public void Text_in_a_bitmap_font_of_the_package_uses_its_pictures()
    {
        var num = Main().GetChild<UiText>("num")!;
        var glyphs = num.Layout.Glyphs;
        Assert.Equal(2, glyphs.Count);
        var n1 = packages.GetItemByUrl("ui://BoxTip/n1")!.Picture!;
        // The glyph draws from the atlas page of the package's own picture instead of a page of
        // the glyph cache.
        Assert.Same(n1.Texture, glyphs[0].Glyph.Texture);
        Assert.Equal(Colour.FromBytes(0xFF, 0x48, 0x48), glyphs[0].Colour);
    }

    [Fact]
    public void A_ui_panel_shows_its_component_while_its_object_is_active()
    {
        packages.AddPackageFromFolder(folder);
        var box = new Entity("MessageTip");
        var panel = box.AddComponent<UiPanel>();
        panel.packageName = "BoxTip";
        panel.componentName = "Main";
        panel.sortingOrder = 20;
        // Read after the names and sorting order are set, since they decide which component is
        // made and where it goes among its siblings.
        var ui = panel.Ui!;

        Assert.Same(Stage.Of(run.Runtime).Root, ui.Parent);
        Assert.Equal(20, ui.SortingOrder);
        Assert.True(ui.OnStage);
        box.SetActive(false);
        // Deactivating takes the component off the stage but keeps it, and activating brings the
        // same object back; only destroying the entity disposes it.
        Assert.False(ui.OnStage);
        box.SetActive(true);
        Assert.True(ui.OnStage);

        EngineObject.Destroy(box);
        run.Step();
        Assert.True(ui.IsDisposed);
    }

    [Fact]
    public void A_content_scaler_sets_the_stage_scale_when_enabled()
    {
        var stage = Stage.Of(run.Runtime);
        run.Resize(2668, 1500);
        var scaler = new Entity("MessageTip").AddComponent<ContentScaler>();
        // Adding the component is enough to apply its defaults: 2668 by 1500 pixels over 1334 by
        // 750 units is 2.
        Assert.Equal(2f, stage.ScaleFactor);
        scaler.designResolutionX = 2668;
        // Changing the field does not reach the stage by itself. Applied, the ratios are 2668 /
        // 2668 = 1 and 1500 / 750 = 2, and the smaller one wins.
        scaler.ApplyChange();
        Assert.Equal(1f, stage.ScaleFactor);
        Assert.Equal(new ContentScale(2668, 750, ScreenMatchMode.MatchWidthOrHeight), stage.ContentScale);
    }

    [Fact]
    public void Components_named_in_the_package_are_made_by_the_factory_on_the_engine_object()
    {
        // Adds a components entry to the icon in the JSON text; the file must be rewritten before
        // Main loads the package.
        var json = TestPackage.Json.Replace(
            "\"name\": \"icon\",",
            "\"name\": \"icon\", \"components\": [ { \"class\": \"Marker\", \"fields\": { \"note\": \"hi\" } } ],",
            StringComparison.Ordinal);
        File.WriteAllText(Path.Combine(folder, "package.json"), json);
        var seen = new List<string>();
        // Set before the package's component is made, as it is called during creation with the
        // entity, the class name and the raw JSON fields. It returns null for a class it does not
        // know.
        packages.ComponentFactory = (entity, name, fields) =>
        {
            seen.Add($"{entity.Name}:{name}:{fields.GetProperty("note").GetString()}");
            return name == "Marker" ? entity.AddComponent<Marker>() : null;
        };

        var main = Main();

        Assert.Equal(["icon:Marker:hi"], seen);
        Assert.NotNull(main.GetChild("icon")!.Entity.GetComponent<Marker>());
    }

    private sealed class Marker : Component;
}
