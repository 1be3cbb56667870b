/*
 * Checks the UI from canvas scaling and anchors to layout groups, painting, font lookup and label
 * text. Most tests build a UiFixture, whose canvas measures 1280 by 720, add widgets and run a
 * frame with Host.Step, which lays out and paints. Canvas coordinates start at the bottom left
 * with Y going up, while window and painter coordinates start at the top left with Y going down,
 * so expected Y values are often flipped. Painting tests put a RecordingPainter into the static
 * UiSystem.Painter and take it out again in a finally block, since it would otherwise stay there
 * for the tests that follow.
 */
using System.Numerics;
using Apex.Engine;

namespace Apex.Tests.UI;

public class CanvasScalingTests
{
    /// <summary>
    /// Expand takes the smaller of the two ratios: 1600 / 1280 = 1.25 and 600 / 720 = 0.8333 give
    /// 0.8333, so the whole reference area stays visible. Matching multiplies powers of the ratios,
    /// so a match of 0.5 between 2 and 1 gives the square root of 2, not 1.5. The 4 at the end of
    /// the assertion is the number of decimal places compared.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, CanvasScaleMode.Expand, 0.5f, 1f)]
    [InlineData(1920, 1080, CanvasScaleMode.Expand, 0.5f, 1.5f)]
    [InlineData(640, 360, CanvasScaleMode.Expand, 0.5f, 0.5f)]
    [InlineData(2560, 720, CanvasScaleMode.Expand, 0.5f, 1f)]                // wider: the height still fits
    [InlineData(1600, 600, CanvasScaleMode.Expand, 0.5f, 0.83333f)]
    [InlineData(1280, 1440, CanvasScaleMode.Expand, 0.5f, 1f)]               // taller: the width still fits
    [InlineData(2560, 720, CanvasScaleMode.MatchWidthOrHeight, 0.5f, 1.41421f)] // the geometric mean of 2 and 1
    [InlineData(1920, 720, CanvasScaleMode.MatchWidthOrHeight, 0f, 1.5f)]     // matching the width
    [InlineData(1920, 720, CanvasScaleMode.MatchWidthOrHeight, 1f, 1f)]       // matching the height
    public void Canvas_scale_fits_the_reference_resolution_to_the_window(int width, int height, CanvasScaleMode mode, float match, float expected) =>
        Assert.Equal(expected, Canvas.ScaleFor(new Vector2(width, height), new Vector2(1280, 720), mode, match), 4);

    [Fact]
    public void Canvases_draw_by_sort_order_whatever_order_they_were_made_in()
    {
        // Canvas.All is static and has to hold just the three canvases made here, so a new host
        // comes first; its constructor is all that is needed.
        new HeadlessHost();
        var top = Ui.Canvas("Overlay", sortOrder: 10_000);
        var hud = Ui.Canvas("HUD", sortOrder: 10);
        var back = Ui.Canvas("Back");
        // Back was given no sort order and is expected before the 10 of the HUD, although it was
        // made last.
        Assert.Equal([back, hud, top], Canvas.All);
    }

    [Fact]
    public void A_full_hd_window_keeps_the_reference_layout()
    {
        var ui = new UiFixture(1920, 1080);
        Assert.Equal(new Vector2(1280, 720), ui.Canvas.Size);
        var box = Ui.Panel(ui.Canvas.Transform, "Box", Color.White, size: new Vector2(200, 100));
        box.rectTransform.Place(new Vector2(1, 1), new Vector2(200, 100), new Vector2(-10, -20));
        var screen = UiSystem.ToScreen(box.rectTransform.CanvasRect!.Value, ui.Canvas.ScaleFactor);
        // The box's top right corner lies at (1270, 700) on the canvas, so its lower left one is
        // at (1070, 600). Scaled by 1.5, X is 1605 and the top edge is (720 - 700) * 1.5 = 30
        // pixels down.
        Assert.Equal((1605f, 30f, 300f, 150f), (screen.X, screen.Y, screen.Width, screen.Height));
        // Window pixels run from the top-left, as the mouse and the cameras' screen points do.
        Assert.Equal(new Vector2(1605, 180), ui.Canvas.CanvasToScreen(new Vector2(1070, 600)));
        Assert.Equal(new Vector2(1070, 600), ui.Canvas.ScreenToCanvas(new Vector2(1605, 180)));
    }
}

public class AnchorTests
{
    /// <summary>
    /// Sets the five raw values directly and not through the Ui helpers, so that the tests see the
    /// anchor arithmetic alone.
    /// </summary>
    static RectTransform Child(Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 size, Vector2 position)
    {
        var o = new SceneObject("Child");
        // Keeps the local values when the parent changes; keeping the world placement would work
        // an offset against the parent into the child.
        o.Transform.SetParent(parent, keepWorld: false);
        var r = o.AddComponent<RectTransform>();
        (r.anchorMin, r.anchorMax, r.pivot, r.sizeDelta, r.anchoredPosition) = (anchorMin, anchorMax, pivot, size, position);
        return r;
    }

    /// <summary>
    /// The anchors span a part of the parent, sizeDelta is added to that span, and the pivot is
    /// placed at the position. In the fourth case the span is 1280 by 720, so -40 and -20 leave
    /// 1240 by 700, and centring that gives the corner (20, 10). In the last one the anchors span
    /// 320 to 960 and 0 to 360, and the position moves this by 5 each way.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Vector2, Vector2> Cases => new()
    {
        // anchorMin, anchorMax, pivot, sizeDelta, position -> min corner, size
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(100, 50), Vector2.Zero, new(590, 335), new(100, 50) },
        { Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100, 50), new(10, 20), new(10, 20), new(100, 50) },
        { Vector2.One, Vector2.One, Vector2.One, new(100, 50), new(-10, -20), new(1170, 650), new(100, 50) },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(-40, -20), Vector2.Zero, new(20, 10), new(1240, 700) },
        { new(0, 1), new(1, 1), new(0.5f, 1), new(0, 60), Vector2.Zero, new(0, 660), new(1280, 60) },
        { new(0.25f, 0), new(0.75f, 0.5f), new(0, 0), Vector2.Zero, new(5, 5), new(325, 5), new(640, 360) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Anchors_pivot_size_and_position_place_the_rectangle(Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 size, Vector2 pos, Vector2 min, Vector2 expectedSize)
    {
        var ui = new UiFixture();
        // No frame is run before this, so the rectangle has to be worked out when it is read.
        var rect = Child(ui.Canvas.Transform, aMin, aMax, pivot, size, pos).CanvasRect!.Value;
        Assert.Equal((min, expectedSize), (rect.Min, rect.Size));
    }

    [Fact]
    public void Scale_about_the_pivot_carries_to_children_and_tweens_see_the_transform()
    {
        var ui = new UiFixture();
        var parent = Child(ui.Canvas.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(200, 100), new(100, 100));
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = Child(parent.Transform, Vector2.One, Vector2.One, Vector2.One, new(20, 10), new(-5, -5));
        var rect = child.CanvasRect!.Value;
        // Unscaled, the child's lower corner is 175, 85 from the parent's: 200 - 5 - 20 and 100 -
        // 5 - 10. Doubled about the parent's pivot at (100, 100), that is 100 + 350 and 100 + 170,
        // and the size doubles too.
        Assert.Equal((new Vector2(450, 270), new Vector2(40, 20)), (rect.Min, rect.Size));

        // Moving the scene object moves the widget: tweens of positions animate UI too.
        parent.Transform.Position += new Vector3(500, 0, 0);
        Assert.Equal(new Vector2(600, 100), parent.CanvasRect!.Value.Min);
    }

    [Fact]
    public void A_tween_slides_and_scales_a_widget_in_from_the_side()
    {
        // A panel's entrance: moved 500 units left of its place and scaled from zero, tweened back in 0.5 s.
        var ui = new UiFixture();
        var panel = Ui.Panel(ui.Canvas.Transform, "Panel", Color.White, size: new(200, 100));
        // Has to be read before the tweens are made, as a from tween moves the widget at once.
        var rest = panel.rectTransform.CanvasRect!.Value;
        Tween.MoveFrom(panel.SceneObject, panel.Transform.Position - new Vector3(500, 0, 0)).SetTime(0.5f);
        Tween.ScaleFrom(panel.SceneObject, Vector3.Zero).SetTime(0.5f);
        ui.Host.Step();
        var start = panel.rectTransform.CanvasRect!.Value;
        // One frame in, the panel must still be near its starting state, less than half its width
        // and over 100 units to the left.
        Assert.True(start.Center.X < rest.Center.X - 100 && start.Size.X < 100, $"starts off to the left and small, at {start}");
        ui.Host.RunSeconds(0.6f);
        Assert.Equal(rest, panel.rectTransform.CanvasRect!.Value);
    }

    [Fact]
    public void Layout_groups_stack_rows_under_padding()
    {
        var ui = new UiFixture();
        var panel = Ui.Panel(ui.Canvas.Transform, "Panel", Color.White, size: new(300, 400));
        var layout = panel.SceneObject.AddComponent<LayoutGroup>();
        layout.paddingTop = 10;
        layout.paddingLeft = layout.paddingRight = 20;
        layout.spacing = 5;
        // The width of 0 is only a placeholder, because the group sets the width of its rows;
        // their heights of 40 and 30 are kept.
        var a = Ui.Panel(panel.Transform, "A", Color.White, size: new(0, 40));
        var hidden = Ui.Panel(panel.Transform, "Hidden", Color.White, size: new(0, 40));
        hidden.SceneObject.SetActive(false);
        var b = Ui.Panel(panel.Transform, "B", Color.White, size: new(0, 30));
        ui.Host.Step();
        var top = panel.rectTransform.CanvasRect!.Value.Max.Y;
        var ra = a.rectTransform.CanvasRect!.Value;
        var rb = b.rectTransform.CanvasRect!.Value;
        // The panel is centred, so its left edge is at 640 - 150 = 490. Padding of 20 on each side
        // puts the row at 510 and leaves it 300 - 40 = 260 wide.
        Assert.Equal((top - 10, 260f, 510f), (ra.Max.Y, ra.Size.X, ra.Min.X));
        // Row B starts 10 + 40 + 5 = 55 below the top, so the inactive row between them takes up
        // neither height nor spacing.
        Assert.Equal((top - 55, 30f), (rb.Max.Y, rb.Size.Y));

        // Fitted, the group is as tall as what it shows.
        (layout.fitContent, layout.paddingBottom) = (true, 6);
        ui.Host.Step();
        // Padding 10, rows 40 and 30, one spacing of 5 and bottom padding 6 add up to 91.
        Assert.Equal(91f, panel.rectTransform.CanvasRect!.Value.Size.Y);
        hidden.SceneObject.SetActive(true);
        ui.Host.Step();
        // The row that is shown again adds its 40 and one more spacing of 5, but only once a frame
        // has run the layout.
        Assert.Equal(136f, panel.rectTransform.CanvasRect!.Value.Size.Y);
    }
}

public class PaintTests
{
    [Fact]
    public void Painting_follows_the_hierarchy_and_skips_hidden_panels()
    {
        var ui = new UiFixture();
        var painter = new RecordingPainter();
        UiSystem.Painter = painter;
        try
        {
            var back = Ui.Panel(ui.Canvas.Transform, "Back", Color.White, 8, new(100, 100));
            Ui.Label(back.Transform, "LAP 2/3", 20).outlineWidth = 2;
            var hidden = Ui.Panel(ui.Canvas.Transform, "Hidden", Color.White, size: new(10, 10));
            hidden.SceneObject.SetActive(false);
            var faded = Ui.Panel(ui.Canvas.Transform, "Faded", Color.White, size: new(10, 10));
            faded.SceneObject.AddComponent<CanvasGroup>().alpha = 0.5f;
            ui.Host.Step();
            // Each widget is painted before its children and the children before the next sibling,
            // so the label comes between the two panels. The hidden panel leaves no call, and the
            // group's alpha of 0.5 reaches the painter as part of the colour.
            Assert.Equal(["rect 590 310 100 100 a=1 r=8", "text LAP 2/3 20 outline=2", "rect 635 355 10 10 a=0.5 r=0"], painter.Calls);
        }
        finally
        {
            UiSystem.Painter = null;
        }
    }

    [Fact]
    public void A_fading_label_fades_its_outline_and_shadow_with_it()
    {
        var ui = new UiFixture();
        var painter = new RecordingPainter();
        UiSystem.Painter = painter;
        try
        {
            var label = Ui.Label(ui.Canvas.Transform, "Final Lap!", 20);
            (label.outlineColor, label.outlineWidth, label.shadowColor) = (Color.Black, 2f, Color.Black.WithAlpha(0.5f));
            label.color = Color.White.WithAlpha(0.25f);
            label.SceneObject.AddComponent<CanvasGroup>().alpha = 0.5f;
            ui.Host.Step();
            // The text gets its own 0.25 times the group's 0.5. The outline and the shadow are
            // multiplied by both as well, so the shadow, which starts at 0.5, ends at 0.0625;
            // otherwise they would stay visible behind a label that has nearly faded out.
            Assert.Equal(0.125f, painter.LastText.Color.A, 4);
            Assert.Equal(0.125f, painter.LastText.OutlineColor.A, 4);
            Assert.Equal(0.0625f, painter.LastText.ShadowColor.A, 4);
        }
        finally
        {
            UiSystem.Painter = null;
        }
    }

    /// <summary>
    /// A quarter of a 100 by 100 image in the window's top left corner is shown. Origin 1 fills
    /// from the right or from the top, so the horizontal piece begins at 75. The texture
    /// coordinates are cut in the same way, 0.75 to 1, so that the picture is cropped and not
    /// squeezed. A radial call gives the starting angle and the sweep, 0.25 * 360 = 90 degrees,
    /// with angles counted clockwise from the top.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, "rect 0 0 25 100 a=1 r=0")]
    [InlineData(FillMethod.Horizontal, 1, "rect 75 0 25 100 a=1 r=0")]
    [InlineData(FillMethod.Vertical, 0, "rect 0 75 100 25 a=1 r=0")]    // from the bottom: the lower quarter
    [InlineData(FillMethod.Vertical, 1, "rect 0 0 100 25 a=1 r=0")]
    [InlineData(FillMethod.Radial360, 2, "radial 0 90")]                 // from the top, clockwise
    [InlineData(FillMethod.Radial360, 0, "radial 180 90")]
    [InlineData(FillMethod.Horizontal, 1, "texture 75 0 25 100 uv=0.75 0 1 1", true)]
    [InlineData(FillMethod.Vertical, 0, "texture 0 75 100 25 uv=0 0.75 1 1", true)]
    [InlineData(FillMethod.Radial360, 3, "radial 270 90 textured", true)]
    public void Fill_amount_shows_part_of_an_image(FillMethod method, int origin, string expected, bool textured = false)
    {
        var ui = new UiFixture();
        var painter = new RecordingPainter();
        UiSystem.Painter = painter;
        try
        {
            var image = Ui.Panel(ui.Canvas.Transform, "Bar", Color.White, size: new(100, 100));
            // Anchors the image at the top left, so that the painted coordinates start at 0 0 and
            // the expected strings show the fill alone.
            image.rectTransform.Place(new Vector2(0, 1), new(100, 100), Vector2.Zero);
            (image.type, image.fillMethod, image.fillOrigin, image.fillAmount) = (ImageType.Filled, method, origin, 0.25f);
            if (textured) image.texture = new Texture(4, 4);
            ui.Host.Step();
            Assert.Equal([expected], painter.Calls);
            // A fill amount above 1 is cut back to 1 when it is set, so a reader of the property
            // gets 1 as well.
            image.fillAmount = 7f;
            Assert.Equal(1f, image.fillAmount);
        }
        finally
        {
            UiSystem.Painter = null;
        }
    }
}

public class FontFinderTests
{
    [Fact]
    public void Finds_a_font_in_a_folder_or_below_it_and_says_null_otherwise()
    {
        var root = Directory.CreateTempSubdirectory();
        try
        {
            var nested = Directory.CreateDirectory(Path.Combine(root.FullName, "truetype", "dejavu"));
            // A single byte is no real font, but it is enough here, as the search goes by the file
            // name and does not open the file as a font.
            File.WriteAllBytes(Path.Combine(nested.FullName, "DejaVuSans.ttf"), [0]);
            // The first folder does not exist and must be passed over without an exception. The
            // font is then found two levels below the second.
            Assert.Equal(Path.Combine(nested.FullName, "DejaVuSans.ttf"),
                FontFinder.Find("DejaVuSans.ttf", ["/no/such/folder", root.FullName]));
            // A font with a similar name is no substitute: the answer is null and not the regular
            // DejaVuSans.ttf.
            Assert.Null(FontFinder.Find("DejaVuSans-Bold.ttf", [root.FullName]));
        }
        finally
        {
            root.Delete(recursive: true);
        }
    }
}

public class TextCharactersTests
{
    [Fact]
    public void A_label_set_from_characters_draws_and_reads_them_and_a_string_set_later_wins()
    {
        var ui = new UiFixture();
        var painter = new RecordingPainter();
        UiSystem.Painter = painter;
        try
        {
            var label = Ui.Label(ui.Canvas.Transform, "Lap 1");
            // Replaces the text the label was made with, so the next frame must draw these
            // characters and no trace of "Lap 1".
            label.SetText("0:12:5".AsSpan());
            ui.Host.Step();
            Assert.Equal(["text 0:12:5 " + label.fontSize + " outline=0"], painter.Calls);

            var read = label.text;
            Assert.Equal("0:12:5", read);
            // The same characters again leave the label as it is: no new string for a reader.
            label.SetText("0:12:5".AsSpan());
            // Same compares references: the string built by the first read has to be kept while
            // the characters stay equal, so setting an unchanged time each frame creates no new
            // strings.
            Assert.Same(read, label.text);
            // A shorter text after a longer one shows no leftover characters.
            label.SetText("0:9".AsSpan());
            Assert.Equal("0:9", label.text);

            label.text = "Best 0:40:2";
            // Text set as a string must show in Chars too; otherwise the label would go on drawing
            // the characters set before it.
            Assert.Equal("Best 0:40:2", label.Chars.ToString());
            label.text = null!;
            // Drops the call recorded by the first frame, so that the check below sees only what a
            // label with null text draws, which is nothing.
            painter.Calls.Clear();
            ui.Host.Step();
            Assert.Empty(painter.Calls);
        }
        finally
        {
            UiSystem.Painter = null;
        }
    }
}
