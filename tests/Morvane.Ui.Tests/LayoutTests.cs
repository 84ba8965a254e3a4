/*
 * Checks where display objects end up: scaling to the screen, relations, pivots, sorting,
 * controllers, and the engine objects that mirror the display tree. Tests build UiComponent trees,
 * most under Stage.Root, change something, and compare positions in parent units, stage pixels or
 * world units. Stage pixels run down from the top left, while screen points and world units run
 * up, so y is flipped between them. Many results are read straight after the change; run.Step is
 * called where something waits for a frame, such as destruction or a scene load.
 */
namespace Morvane.Ui.Tests;

public sealed class LayoutTests : IDisposable
{
    private readonly TestRun run = new();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// Looks the stage up through the runtime at each use, so a test works on the stage of its own
    /// run.
    /// </summary>
    private Stage Stage => Stage.Of(run.Runtime);

    /// <summary>
    /// MatchWidthOrHeight takes the smaller of the two ratios, the other modes a fixed one, and the
    /// root is the screen divided by that scale. For 1334 by 1500 the ratios are 1 and 2, so the
    /// scale is 1 and the root 1500 high. For 1000 by 1500 with MatchHeight the scale is 2 and the
    /// root 500 by 750.
    /// </summary>
    [Theory]
    [InlineData(1334, 750, ScreenMatchMode.MatchWidthOrHeight, 1f, 1334f, 750f)]
    [InlineData(2668, 1500, ScreenMatchMode.MatchWidthOrHeight, 2f, 1334f, 750f)]
    [InlineData(1334, 1500, ScreenMatchMode.MatchWidthOrHeight, 1f, 1334f, 1500f)]
    [InlineData(2668, 750, ScreenMatchMode.MatchWidthOrHeight, 1f, 2668f, 750f)]
    [InlineData(1000, 750, ScreenMatchMode.MatchHeight, 1f, 1000f, 750f)]
    [InlineData(1000, 1500, ScreenMatchMode.MatchHeight, 2f, 500f, 750f)]
    [InlineData(667, 750, ScreenMatchMode.MatchWidth, 0.5f, 1334f, 1500f)]
    public void The_root_is_the_screen_in_design_units_by_the_match_mode(
        int screenW, int screenH, ScreenMatchMode mode, float scale, float rootW, float rootH)
    {
        Stage.SetContentScale(1334, 750, mode);
        run.Resize(screenW, screenH);

        Assert.Equal(scale, Stage.ScaleFactor, 4);
        Assert.Equal(rootW, Stage.Root.Width, 2);
        Assert.Equal(rootH, Stage.Root.Height, 2);
    }

    [Fact]
    public void A_panel_sized_to_the_root_with_a_size_relation_follows_the_window_and_its_children_keep_their_anchors()
    {
        Stage.SetContentScale(1334, 750, ScreenMatchMode.MatchHeight);
        var panel = new UiComponent();
        // Size first, relation second: the relation passes on later changes of the target and does
        // not itself fit the panel to the root.
        panel.SetSize(Stage.Root.Width, Stage.Root.Height);
        panel.AddRelation(Stage.Root, RelationType.Size);
        Stage.Root.AddChild(panel);

        var closeButton = new UiComponent();
        closeButton.SetSize(40, 40);
        closeButton.SetXY(1334 - 60, 20);
        // A Right relation keeps the distance to the target's right edge, here 60 from the
        // button's left side, and moves the button without resizing it.
        closeButton.AddRelation(panel, RelationType.Right);
        panel.AddChild(closeButton);

        var centred = new UiComponent();
        centred.SetSize(200, 100);
        centred.SetXY(567, 325);
        centred.AddRelation(panel, RelationType.Center);
        centred.AddRelation(panel, RelationType.Middle);
        panel.AddChild(centred);

        var banner = new UiComponent();
        banner.SetSize(1334, 80);
        banner.AddRelation(panel, RelationType.Width);
        panel.AddChild(banner);

        // A wider screen at the same height: 1600 pixels are 1600 units at scale 1.
        run.Resize(1600, 750);

        Assert.Equal(new Vector2(1600, 750), panel.Size);
        Assert.Equal(1600 - 60, closeButton.X);
        Assert.Equal(20, closeButton.Y);
        // The panel grew by 1600 - 1334 = 266, and a centred child moves by half of that, 133. The
        // height did not change, so Middle leaves y at 325.
        Assert.Equal(567 + 133, centred.X);
        Assert.Equal(325, centred.Y);
        Assert.Equal(1600, banner.Width);
        Assert.Equal(80, banner.Height);
    }

    [Fact]
    public void A_relation_to_a_sibling_follows_its_moves_and_its_growth()
    {
        var parent = new UiComponent();
        var label = new UiComponent();
        label.SetSize(100, 20);
        var badge = new UiComponent();
        badge.SetSize(10, 10);
        badge.SetXY(110, 5);
        parent.AddChild(label);
        parent.AddChild(badge);
        badge.AddRelation(label, RelationType.Right);

        label.SetSize(150, 20);
        // The label's right edge went from 100 to 150, and the badge moved by the same 50.
        Assert.Equal(160, badge.X);

        label.SetXY(10, 0);
        // Moving the label by 10 shifts its right edge just as growth does.
        Assert.Equal(170, badge.X);

        badge.RemoveRelation(label, RelationType.Right);
        label.SetSize(50, 20);
        // Removing the relation leaves the badge where it was, and shrinking the label no longer
        // pulls it back.
        Assert.Equal(170, badge.X);
    }

    [Fact]
    public void Disposing_a_target_ends_the_relations_to_it()
    {
        var target = new UiComponent();
        target.SetSize(10, 10);
        var follower = new UiComponent();
        follower.AddRelation(target, RelationType.Size);
        target.Dispose();
        // The follower is resized after the target is gone, to show that the ended relation
        // neither throws nor overrides the new size.
        follower.SetSize(5, 5);
        Assert.Equal(new Vector2(5, 5), follower.Size);
    }

    [Fact]
    public void A_stage_point_maps_into_an_object_after_it_its_parent_the_screen_scale_or_the_stage_camera_moved()
    {
        var parent = new UiComponent();
        var box = new UiComponent();
        parent.SetXY(100, 50);
        box.SetXY(10, 20);
        parent.AddChild(box);
        Stage.Root.AddChild(parent);

        // Each time the way back from stage pixels must undo the way there as the placements stand now.
        void Maps(Vector2 local)
        {
            var mapped = box.GlobalToLocal(box.LocalToGlobal(local));
            // Compares with a tolerance, since scale, rotation and their inverse leave small float
            // errors.
            Assert.True(Vector2.Distance(local, mapped) < 1e-3f, $"{local} came back as {mapped}");
        }

        // The parent's (100, 50) plus the box's (10, 20) is the box's origin on the stage. This
        // first lookup also matters to the ones below, which must not answer from the placement it
        // saw.
        Assert.Equal(Vector2.Zero, box.GlobalToLocal(new Vector2(110, 70)));
        box.SetXY(30, 20);
        Assert.Equal(Vector2.Zero, box.GlobalToLocal(new Vector2(130, 70)));
        parent.SetXY(0, 0);
        Maps(new Vector2(5, 5));
        parent.SetScale(2f, 2f);
        // The parent's scale also covers the box's position: (30, 20) doubles to (60, 40), and
        // local (5, 5) adds (10, 10), which gives (70, 50).
        Assert.Equal(new Vector2(5, 5), box.GlobalToLocal(new Vector2(70, 50)));

        run.Resize(2668, 1500);
        run.Step();
        Maps(new Vector2(5, 5));

        // The camera object carries the whole stage.
        Stage.CameraObject.Transform.Position += new Vector3(3f, 0f, 0f);
        Maps(new Vector2(5, 5));
        parent.Rotation = 30f;
        Maps(new Vector2(5, 5));
    }

    [Fact]
    public void Pivot_scale_and_rotation_turn_about_the_pivot_and_the_engine_object_carries_the_placement()
    {
        var box = new UiComponent();
        box.SetSize(100, 50);
        box.SetXY(200, 100);
        Stage.Root.AddChild(box);

        Assert.Equal(new Vector2(200, 100), box.LocalToGlobal(Vector2.Zero));

        // Without asAnchor the pivot is only the centre for scaling and rotating; X and Y go on
        // naming the unscaled top-left corner.
        box.SetPivot(0.5f, 0.5f);
        box.SetScale(2f, 2f);

        // The centre stays put; the corners move out.
        Assert.Equal(new Vector2(250, 125), box.LocalToGlobal(new Vector2(50, 25)));
        // The corner lies (-50, -25) from the centre at (250, 125). Doubled, that is (-100, -50),
        // which lands on (150, 75).
        Assert.Equal(new Vector2(150, 75), box.LocalToGlobal(Vector2.Zero));
        Assert.Equal(200, box.X);

        box.SetScale(1f, 1f);
        box.Rotation = 90f;

        // Clockwise on screen: the top-left corner swings to the top right of the centre.
        var corner = box.LocalToGlobal(Vector2.Zero);
        // A quarter turn takes the corner's offset (-50, -25) to (25, -50), and the centre (250,
        // 125) plus that is (275, 75).
        Assert.Equal(275f, corner.X, 3);
        Assert.Equal(75f, corner.Y, 3);

        // The engine object sits at the top-left corner in world units, y up.
        var world = box.Entity.Transform.Position;
        Assert.Equal(275f, world.X, 3);
        Assert.Equal(-75f, world.Y, 3);
    }

    [Fact]
    public void A_pivot_used_as_anchor_places_the_pivot_at_the_position()
    {
        var box = new UiComponent();
        box.SetSize(100, 50);
        // With asAnchor the position names the pivot: 300 - 0.5 × 100 = 250 across and 300 - 1 ×
        // 50 = 250 down for the top-left corner.
        box.SetPivot(0.5f, 1f, asAnchor: true);
        box.SetXY(300, 300);
        Stage.Root.AddChild(box);
        Assert.Equal(new Vector2(250, 250), box.LocalToGlobal(Vector2.Zero));
    }

    [Fact]
    public void The_content_scale_maps_root_units_to_pixels_and_screen_points_count_from_the_bottom()
    {
        Stage.SetContentScale(1334, 750, ScreenMatchMode.MatchWidthOrHeight);
        run.Resize(2668, 1500);
        var box = new UiComponent();
        box.SetXY(100, 50);
        Stage.Root.AddChild(box);

        Assert.Equal(new Vector2(200, 100), box.LocalToGlobal(Vector2.Zero));
        Assert.Equal(new Vector2(100, 50), Stage.Root.GlobalToLocal(new Vector2(200, 100)));
        // Only y changes, counted from the other edge of a screen 1500 high: 1500 - 100 = 1400.
        Assert.Equal(new Vector2(200, 1400), Stage.StageToScreen(new Vector2(200, 100)));

        // The stage camera turns that screen point into the world point of the object's engine object.
        var world = Stage.Camera.ScreenToWorldPoint(new Vector3(200, 1400, 0));
        Assert.Equal(box.Entity.Transform.Position, world);
        Assert.Equal(new Vector3(200, 1400, 0), Stage.Camera.WorldToScreenPoint(world));
    }

    [Fact]
    public void Moving_the_engine_object_moves_what_is_drawn()
    {
        var box = new UiComponent();
        Stage.Root.AddChild(box);
        // Screen y of 750 - 200 is 200 from the top, so this puts the box at stage (300, 200)
        // through its transform alone.
        box.Entity.Transform.Position = Stage.Camera.ScreenToWorldPoint(new Vector3(300, 750 - 200, 0));
        // Local y runs up, so +80 lifts the box from 200 to 120, while x goes from 300 to 225.
        box.Entity.Transform.LocalPosition += new Vector3(-75, 80, 0);

        Assert.Equal(new Vector2(225, 120), box.LocalToGlobal(Vector2.Zero));
    }

    [Fact]
    public void Sorting_order_puts_children_after_their_lower_siblings_and_plain_children_stay_below()
    {
        var parent = new UiComponent();
        var a = new UiComponent { Name = "a" };
        var top = new UiComponent { Name = "top", SortingOrder = 1000 };
        var mid = new UiComponent { Name = "mid", SortingOrder = 3 };
        var b = new UiComponent { Name = "b" };
        parent.AddChild(a);
        parent.AddChild(top);
        parent.AddChild(mid);
        parent.AddChild(b);
        // Children with no sorting order keep the order they were added in and come before the
        // sorted ones, so b passes top and mid although it was added last.
        Assert.Equal(["a", "b", "mid", "top"], parent.Children.Select(c => c.Name));

        // Setting the order on a child already in place moves it at once, here past 1000 to the
        // end.
        a.SortingOrder = 2000;
        Assert.Equal(["b", "mid", "top", "a"], parent.Children.Select(c => c.Name));
    }

    [Fact]
    public void Each_display_object_has_a_named_engine_object_under_the_stage_camera_and_is_active_only_when_shown()
    {
        var panel = new UiComponent { Name = "Loading_Main" };
        var child = new UiComponent { Name = "pb" };
        panel.AddChild(child);

        // Being made and filled is not enough: the engine object stays inactive until the panel
        // reaches the stage.
        Assert.False(panel.Entity.ActiveSelf);
        Stage.Root.AddChild(panel);
        Assert.True(panel.Entity.ActiveInHierarchy);
        Assert.Equal("Loading_Main", panel.Entity.Name);
        Assert.Same(Stage.CameraObject.Transform, panel.Entity.Transform.Root);
        // Find follows entity names, so the path shows that the engine objects are nested like the
        // display objects.
        Assert.Same(child.Entity, Stage.CameraObject.Transform.Find("UI Root/Loading_Main/pb")?.Entity);
        Assert.Same(child, child.Entity.GetUiObject());

        child.Visible = false;
        Assert.False(child.Entity.ActiveSelf);
        child.Visible = true;
        Assert.True(child.Entity.ActiveInHierarchy);

        panel.RemoveFromParent();
        Assert.False(panel.Entity.ActiveSelf);
    }

    [Fact]
    public void Destroying_the_engine_object_disposes_the_display_objects_and_disposing_destroys_the_engine_objects()
    {
        var panel = new UiComponent();
        var child = new UiComponent();
        panel.AddChild(child);
        Stage.Root.AddChild(panel);

        // Destroy takes effect with the frame, so the step has to come before the checks. Dispose
        // below works the other way round and needs no step.
        EngineObject.Destroy(panel.Entity);
        run.Step();
        Assert.True(panel.IsDisposed);
        Assert.True(child.IsDisposed);
        // The disposed panel also leaves its parent's child list, so the root holds no dead child.
        Assert.Equal(0, Stage.Root.NumChildren);

        var other = new UiComponent();
        var inner = new UiComponent();
        other.AddChild(inner);
        Stage.Root.AddChild(other);
        other.Dispose();
        Assert.True(inner.IsDisposed);
        Assert.False(inner.Entity.Exists());
        // Each side ends the other, and this confirms that the two-way teardown logs no error.
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void A_copy_of_a_display_objects_engine_object_is_not_linked_to_it()
    {
        var panel = new UiComponent { Name = "bar" };
        Stage.Root.AddChild(panel);
        var copy = EngineObject.Instantiate(panel.Entity);
        // The copy has its own entity but no display object, so destroying it must not dispose the
        // panel it was copied from.
        Assert.Null(copy.GetUiObject());
        EngineObject.DestroyImmediate(copy);
        Assert.False(panel.IsDisposed);
    }

    [Fact]
    public void The_ui_survives_a_scene_load()
    {
        var panel = new UiComponent { Name = "kept" };
        Stage.Root.AddChild(panel);
        // Registers an empty scene, so that whatever is still there after the load has survived
        // from before it.
        run.Runtime.Scenes.Register("Loading", () => new SceneAsset("Loading", []));
        run.Runtime.Scenes.Load("Loading");
        run.Step();
        Assert.False(panel.IsDisposed);
        Assert.True(panel.OnStage);
    }

    [Fact]
    public void A_controller_shows_children_on_their_pages_only()
    {
        var box = new UiComponent();
        var style = new UiController("MessageBoxType", ["ok", "both", "cancel"]);
        box.AddController(style);
        var ok = new UiComponent();
        var cancel = new UiComponent();
        box.AddChild(ok);
        box.AddChild(cancel);
        // The numbers are page indices: ok shows on "ok" and "both", cancel on "both" and
        // "cancel".
        ok.SetGear(style, [0, 1]);
        cancel.SetGear(style, [1, 2]);
        var changes = 0;
        style.OnChanged.Add(() => changes++);

        Assert.True(ok.GearVisible);
        Assert.False(cancel.GearVisible);

        style.SelectedIndex = 2;
        Assert.False(ok.GearVisible);
        Assert.True(cancel.GearVisible);
        Assert.Equal("cancel", style.SelectedPage);
        // PreviousIndex holds the page left by the last change, 0 before the jump to 2.
        Assert.Equal(0, style.PreviousIndex);

        style.SelectedPage = "both";
        Assert.True(ok.GearVisible && cancel.GearVisible);
        // Choosing a page by index and by name each raise OnChanged once.
        Assert.Equal(2, changes);
        // The controller has three pages, so 2 is the last valid index.
        Assert.Throws<ArgumentOutOfRangeException>(() => style.SelectedIndex = 3);
    }
}
