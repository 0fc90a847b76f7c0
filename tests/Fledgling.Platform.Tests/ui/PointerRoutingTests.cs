/*
 * Drives scripted mouse and touch input through the UI and checks which widget receives it, in
 * what order, and what is left over for the game. A test builds overlapping boxes, scripts an
 * action, calls Step to have it routed, then compares the shared PointerProbe journal or the state
 * of a button. Tests about hit geometry call Raycast directly and need no step. Later classes
 * check that routing allocates nothing per frame, and how cut-out materials and nested canvases
 * behave.
 */
using System.Numerics;
using Fledgling.Platform.Core;
using Fledgling.Platform.Input;
using Fledgling.Platform.UI;

namespace Fledgling.Platform.Tests.UI;

public class PointerRoutingTests
{
    /// <summary>
    /// xUnit creates a new instance for each test, so this empties the journal before each one.
    /// Without it, entries left by an earlier test on the same thread would break the exact
    /// comparisons.
    /// </summary>
    public PointerRoutingTests() => PointerProbe.Journal.Clear();

    /// <summary>
    /// The caller owns the returned run and must dispose it, which the tests do with a using block
    /// around their body.
    /// </summary>
    private static (HeadlessRun Ui, Canvas Canvas) Setup()
    {
        var ui = UiLayout.Start();
        return (ui, ui.Canvas());
    }

    [Fact]
    public void The_top_most_widget_gets_the_press_and_a_widget_that_takes_no_pointers_lets_it_through()
    {
        var (ui, canvas) = Setup();
        using (ui)
        {
            ui.Box(canvas, "Back", 0, 0, 200, 200).Entity.AddComponent<PointerProbe>();
            ui.Box(canvas, "Front", 100, 100, 200, 200).Entity.AddComponent<PointerProbe>();
            // Created last and covering both boxes, Glass would take the presses if its
            // raycastTarget stayed on.
            RectTransform glass = ui.Box(canvas, "Glass", 0, 0, 400, 400);
            glass.Entity.GetComponent<Image>()!.raycastTarget = false;

            // The point (150, 150) lies in both Back and Front, and Front wins as the later
            // sibling. The later press at (50, 50) lies in Back alone.
            ui.Script.MouseDown(new Vector2(150, 150));
            ui.Step();
            ui.Script.MouseUp(new Vector2(150, 150));
            ui.Step();
            ui.Script.MouseDown(new Vector2(50, 50));
            ui.Step();
            Assert.Equal(new[] { "Front:Down:0@150,150", "Front:Up:0@150,150", "Front:Click:0@150,150", "Back:Down:0@50,50" }, PointerProbe.Journal);
        }
    }

    [Fact]
    public void A_click_on_a_widget_is_not_game_input_but_a_click_beside_it_is()
    {
        var (ui, canvas) = Setup();
        using (ui)
        {
            ui.Box(canvas, "Home", 0, 0, 200, 200).Entity.AddComponent<PointerProbe>();

            ui.Script.MouseDown(new Vector2(50, 50));
            ui.Step();
            // The press belongs to the widget, so both the raw key and the button mapped to it
            // read as up for the game.
            Assert.Equal((false, false, false), (ui.Input.GetKey(KeyCode.Mouse0), ui.Input.GetKeyDown(KeyCode.Mouse0), ui.Input.GetButton("Fire1")));
            ui.Step();
            Assert.False(ui.Input.GetButton("Fire1"));   // still held, still the widget's
            ui.Script.MouseUp(new Vector2(50, 50));
            ui.Step();
            // The release is withheld as well, so the game does not see a key-up without its
            // key-down.
            Assert.False(ui.Input.GetKeyUp(KeyCode.Mouse0));
            Assert.Equal(new[] { "Home:Down:0@50,50", "Home:Up:0@50,50", "Home:Click:0@50,50" }, PointerProbe.Journal);

            // Outside Home, so the same mouse button now reaches the game.
            ui.Script.MouseDown(new Vector2(600, 400));
            ui.Step();
            Assert.Equal((true, true), (ui.Input.GetKeyDown(KeyCode.Mouse0), ui.Input.GetButton("Fire1")));
        }
    }

    [Fact]
    public void A_widget_without_handlers_passes_the_press_to_its_nearest_ancestor_with_one_and_blocks_what_is_below()
    {
        var (ui, canvas) = Setup();
        using (ui)
        {
            ui.Box(canvas, "Below", 0, 0, 300, 300).Entity.AddComponent<PointerProbe>();
            // Has no image and so cannot be hit itself; it gets the press through its child Icon.
            RectTransform parent = ui.Box(canvas, "Parent", 0, 0, 100, 100, image: false);
            parent.Entity.AddComponent<PointerProbe>();
            ui.Box(parent, "Icon", 10, 10, 50, 50);
            // Neither Blocker nor its ancestors have a handler, so the touch at (210, 210) reaches
            // nobody, although Below has one and covers that point.
            ui.Box(canvas, "Blocker", 200, 200, 50, 50);

            ui.Script.TouchBegin(4, new Vector2(20, 20));
            ui.Script.TouchBegin(5, new Vector2(210, 210));
            ui.Step();
            Assert.Equal(new[] { "Parent:Down:4@20,20" }, PointerProbe.Journal);
        }
    }

    [Fact]
    public void Drag_and_release_stay_with_the_pressed_widget_and_carry_the_pointer_id_and_position()
    {
        var (ui, canvas) = Setup();
        using (ui)
        {
            ui.Box(canvas, "Stick", 0, 0, 100, 100).Entity.AddComponent<PointerProbe>();
            ui.Box(canvas, "Other", 500, 0, 100, 100).Entity.AddComponent<PointerProbe>();
            ui.Script.TouchBegin(2, new Vector2(50, 50));
            ui.Step();
            // The finger is now over Other, yet the drag still goes to Stick, where the press
            // began.
            ui.Script.TouchMove(2, new Vector2(520, 40));
            ui.Step();
            ui.Step();   // stationary: nothing
            // The touch ends without a new position, so Up repeats the last one, (520, 40). No
            // Click follows, because that point is outside Stick.
            ui.Script.TouchEnd(2);
            ui.Step();
            Assert.Equal(new[] { "Stick:Down:2@50,50", "Stick:Drag:2@520,40", "Stick:Up:2@520,40" }, PointerProbe.Journal);
        }
    }

    [Fact]
    public void Two_fingers_on_one_widget_are_told_apart_and_a_cancelled_touch_does_not_click()
    {
        var (ui, canvas) = Setup();
        using (ui)
        {
            ui.Box(canvas, "Pad", 0, 0, 300, 300).Entity.AddComponent<PointerProbe>();
            ui.Script.TouchBegin(0, new Vector2(10, 10));
            ui.Script.TouchBegin(1, new Vector2(200, 200));
            ui.Step();
            ui.Script.TouchMove(1, new Vector2(210, 200));
            ui.Script.TouchCancel(0);
            ui.Step();
            // Finger 0 is reported before finger 1, although the script moved finger 1 first. The
            // cancelled finger still gets its Up, so a widget can let go of its pressed state, but
            // no Click.
            Assert.Equal(new[] { "Pad:Down:0@10,10", "Pad:Down:1@200,200", "Pad:Up:0@10,10", "Pad:Drag:1@210,200" }, PointerProbe.Journal);
        }
    }

    [Fact]
    public void A_button_clicks_only_on_down_and_up_on_itself_by_the_same_pointer_while_interactable()
    {
        var (ui, canvas) = Setup();
        using (ui)
        {
            Button button = ui.Box(canvas, "Button", 0, 0, 100, 100).Entity.AddComponent<Button>();
            ui.Box(canvas, "Elsewhere", 300, 0, 100, 100);
            int clicks = 0;
            button.onClick.AddListener(() => clicks++);

            // Presses, moves and releases in three separate steps. MoveMouse takes an offset,
            // hence up - down, while MouseUp takes a position.
            void Tap(Vector2 down, Vector2 up)
            {
                ui.Script.MouseDown(down);
                ui.Step();
                ui.Script.MoveMouse(up - down);
                ui.Step();
                ui.Script.MouseUp(up);
                ui.Step();
            }

            Tap(new(50, 50), new(60, 60));
            Assert.Equal(1, clicks);
            Tap(new(50, 50), new(350, 50));    // released over another widget
            Tap(new(350, 50), new(50, 50));    // pressed elsewhere, released on it
            Assert.Equal(1, clicks);

            // a second finger cannot take over a held button, nor click it
            ui.Script.TouchBegin(1, new(10, 10));
            ui.Step();
            ui.Script.TouchBegin(2, new(20, 20));
            ui.Step();
            ui.Script.TouchEnd(2);
            ui.Step();
            Assert.Equal(1, clicks);
            // Finger 2 lifting leaves the press of finger 1 intact, so lifting finger 1 below
            // still counts as a click.
            Assert.True(button.IsPressed);
            ui.Script.TouchEnd(1);
            ui.Step();
            Assert.Equal(2, clicks);

            // The handler stays registered; the flag alone stops the tap from raising the count.
            button.interactable = false;
            Tap(new(50, 50), new(50, 50));
            Assert.Equal(2, clicks);
        }
    }

    [Fact]
    public void A_button_tints_its_graphic_for_hover_press_and_disabled()
    {
        var (ui, canvas) = Setup();
        using (ui)
        {
            Button button = ui.Box(canvas, "Button", 0, 0, 100, 100).Entity.AddComponent<Button>();
            Image image = button.Entity.GetComponent<Image>()!;
            // Moves the pointer over the button without pressing, which is what gives the hover
            // tint.
            ui.Script.SetPointer(new(50, 50));
            ui.Step();
            Assert.Equal(button.highlightedColor, image.Tint);
            ui.Script.MouseDown(new(50, 50));
            ui.Step();
            Assert.Equal(button.pressedColor, image.Tint);
            // Released away from the button, so the tint goes back to normal and not to
            // highlighted.
            ui.Script.MouseUp(new(500, 500));
            ui.Step();
            Assert.Equal(button.normalColor, image.Tint);
            button.interactable = false;
            // The tint is checked after a step, once the button has had a frame to react to the
            // flag.
            ui.Step();
            Assert.Equal(button.disabledColor, image.Tint);
        }
    }

    [Fact]
    public void In_phone_mode_a_mouse_drag_reaches_widgets_as_pointer_zero()
    {
        var (ui, canvas) = Setup();
        using (ui)
        {
            ui.Input.ForcePhoneMode = true;
            ui.Box(canvas, "Stick", 0, 0, 100, 100).Entity.AddComponent<PointerProbe>();
            ui.Script.MouseDown(new(50, 50));
            ui.Step();
            // An offset from (50, 50) to (80, 50), still inside the 100-wide Stick. That is why
            // Click follows Up here even though the pointer was dragged.
            ui.Script.MoveMouse(new(30, 0));
            ui.Step();
            ui.Script.MouseUp(new(80, 50));
            ui.Step();
            Assert.Equal(new[] { "Stick:Down:0@50,50", "Stick:Drag:0@80,50", "Stick:Up:0@80,50", "Stick:Click:0@80,50" }, PointerProbe.Journal);
        }
    }

    [Fact]
    public void Hit_tests_follow_the_canvas_scale_and_masks()
    {
        var (ui, canvas) = Setup();
        using (ui)
        {
            // Doubles the layout: the window's 100 units reach pixel 200 and the content's 300
            // units reach pixel 600, so the misses below come from the mask and not from the
            // content's own edge.
            canvas.scaleFactor = 2f;
            RectTransform window = ui.Box(canvas, "Window", 0, 0, 100, 100);
            window.Entity.AddComponent<Mask>();
            RectTransform content = ui.Box(window, "Content", 0, 0, 300, 300);   // spills past the mask
            content.Entity.AddComponent<PointerProbe>();
            Assert.Same(content.Entity, ui.Events.Raycast(new(190, 190))?.Entity);   // (95, 95) in canvas units
            Assert.Null(ui.Events.Raycast(new(201, 100)));                            // past the mask's right edge
            Assert.Null(ui.Events.Raycast(new(250, 250)));                            // clipped by the mask
        }
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_routing_goes_on()
    {
        var (ui, canvas) = Setup();
        using (ui)
        using (var log = new CapturedLog())
        {
            RectTransform box = ui.Box(canvas, "Bad", 0, 0, 100, 100);
            // Shares the entity with a probe, so the test can show that one component's exception
            // does not keep the press from the other.
            box.Entity.AddComponent<ThrowingHandler>();
            box.Entity.AddComponent<PointerProbe>();
            ui.Script.MouseDown(new(10, 10));
            ui.Step();
            // The log entry has to name both the entity and the component type, so the broken
            // widget can be found.
            Assert.Contains(log.Of(LogLevel.Exception), l => l.Contains("Bad (ThrowingHandler)"));
            Assert.Equal(new[] { "Bad:Down:0@10,10" }, PointerProbe.Journal);
        }
    }

    private sealed class ThrowingHandler : Component, IPointerDownHandler
    {
        public void OnPointerDown(PointerEventData eventData) => throw new InvalidOperationException("broken widget");
    }
}

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which keeps this
/// measurement apart from the others in it.
/// </summary>
[Collection(AllocationTests.Collection)]
public class PointerRoutingAllocationTests
{
    [Fact]
    public void Routing_pointers_over_a_canvas_allocates_nothing_per_frame()
    {
        using var ui = UiLayout.Start();
        Canvas canvas = ui.Canvas();
        // The buttons are 45 wide at steps of 50, so a mouse swinging by 50 pixels lands on a
        // different button each frame.
        for (int i = 0; i < 20; i++) ui.Box(canvas, "B" + i, i * 50, 0, 45, 45).Entity.AddComponent<Button>();
        RectTransform stick = ui.Box(canvas, "Stick", 0, 300, 200, 200);
        DragCounter counter = stick.Entity.AddComponent<DragCounter>();
        ui.Script.MouseDown(new Vector2(10, 10));
        ui.Script.TouchBegin(1, new Vector2(50, 350));
        // Warm-up: one-time costs such as JIT compilation and growing buffers should fall before
        // the first reading.
        ui.Step(30);
        AllocationTests.Settle();
        // Counts this thread alone, so the zero below covers just the work that Step does on the
        // calling thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            // Swings between x = 10 and x = 60, and ends where it began because the number of
            // passes is even.
            ui.Script.MoveMouse(new Vector2(i % 2 == 0 ? 50 : -50, 0));
            // X cycles from 50 to 56, so the touch moves in each pass after the first, whose
            // position equals the starting one.
            ui.Script.TouchMove(1, new Vector2(50 + i % 7, 350));
            ui.Step();
        }
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against an empty success: zero bytes would prove little if no drags had been
        // routed. Up to 199 moves are scripted, so 150 leaves some room.
        Assert.True(counter.drags > 150);

        ui.Script.TouchEnd(1);   // the mouse is the pointer again: hovering over buttons as it goes
        // Lets the end of the touch be handled before the second measurement starts.
        ui.Step(2);
        AllocationTests.Settle();
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            ui.Script.MoveMouse(new Vector2(i % 2 == 0 ? 50 : -50, 0));
            ui.Step();
        }
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Counts drags in an integer. A PointerProbe would build a string for each event and spoil the
    /// measurement.
    /// </summary>
    private sealed class DragCounter : Component, IPointerDownHandler, IDragHandler
    {
        public int drags;
        public void OnPointerDown(PointerEventData eventData) { }
        public void OnDrag(PointerEventData eventData) => drags++;
    }
}

public class CutoutTests
{
    /// <summary>An image drawn only outside the mask above it, the way a cut-out hole is made.</summary>
    private sealed class CutoutImage : Image
    {
        /// <summary>
        /// Shows whether the material was asked for at all; no frame is stepped in the test, so the
        /// requests come from the raycasts.
        /// </summary>
        public int requests;

        public override UiMaterial GetMaterialForRendering()
        {
            requests++;
            // The base may hand out a shared material, so the stencil setting goes on a copy;
            // written to the shared one, it would change other widgets too.
            var copy = new UiMaterial(base.GetMaterialForRendering());
            copy.SetInt(UiMaterial.StencilComp, UiMaterial.StencilNotEqual);
            return copy;
        }
    }

    [Fact]
    public void A_cut_out_material_makes_the_widget_take_pointers_only_outside_its_mask()
    {
        using var ui = UiLayout.Start();
        Canvas canvas = ui.Canvas();
        RectTransform hole = ui.Box(canvas, "Hole", 100, 100, 100, 100);
        hole.Entity.AddComponent<Mask>();
        // Stops the hole's own image from taking the pointer, so a miss inside it shows that the
        // cover let it through.
        hole.Entity.GetComponent<Image>()!.raycastTarget = false;
        Entity coverEntity = ui.Engine.Scene.CreateEntity("Cover", hole.Entity);
        RectTransform cover = coverEntity.AddComponent<RectTransform>();
        cover.anchorMin = cover.anchorMax = cover.pivot = Vector2.Zero;
        // Relative to the hole's bottom-left corner at (100, 100), so the cover starts at the
        // screen origin and spans 300 pixels each way, with the hole inside it.
        cover.anchoredPosition = new Vector2(-100, -100);
        cover.sizeDelta = new Vector2(300, 300);
        CutoutImage image = coverEntity.AddComponent<CutoutImage>();

        Assert.Null(ui.Events.Raycast(new Vector2(150, 150)));               // in the hole
        // Inside the cover but outside the hole, where an ordinary masked child would be clipped.
        Assert.Same(coverEntity, ui.Events.Raycast(new Vector2(20, 20))?.Entity);
        Assert.True(image.requests > 0);
        Assert.Equal(0, UiMaterial.Default.GetInt(UiMaterial.StencilComp));  // the shared material is untouched
    }

    [Fact]
    public void A_nested_canvas_uses_its_root_canvas_scale()
    {
        using var ui = UiLayout.Start(1920, 1080);
        Canvas root = ui.Canvas();
        root.referenceResolution = new Vector2(1280, 720);
        Entity inner = ui.Engine.Scene.CreateEntity("Inner", root.Entity);
        inner.AddComponent<RectTransform>().Stretch();
        Canvas nested = inner.AddComponent<Canvas>();
        // The nested canvas sets no reference resolution, so the root's 1920 / 1280 = 1.5 applies.
        Assert.Equal(1.5f, nested.ScaleFactor, 4);
        // The root is 1280 x 720 units, and × 1.5 gives the full screen; applying the scale once
        // per canvas would overshoot it.
        Assert.Equal(new Rect(0, 0, 1920, 1080), inner.GetComponent<RectTransform>()!.ScreenRect);
    }
}
