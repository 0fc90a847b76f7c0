using System.Numerics;
using Fledgling.Platform.App;
using Fledgling.Platform.Core;
using Fledgling.Platform.Rendering;
using Fledgling.Platform.UI;
using Xunit.Abstractions;

namespace Fledgling.Platform.Tests.UI;

[Collection(WindowTests.Collection)]
public class UiWindowTests
{
    private readonly ITestOutputHelper output;

    public UiWindowTests(ITestOutputHelper output) => this.output = output;

    [WindowFact]
    public void Chinese_text_and_images_draw_in_the_window()
    {
        string shot = Path.Combine(Path.GetTempPath(), $"fledgling-ui-{Guid.NewGuid():N}.png");
        using (var run = HeadlessRun.OnRepositoryContent(input: new Fledgling.Platform.Input.RaylibInput()))
        {
            Engine engine = run.Engine;
            RenderSetup.Install(engine, windowed: true);
            UiSetup.Install(engine, windowed: true);
            Entity root = engine.Scene.CreateEntity("UI");
            root.AddComponent<RectTransform>();
            root.AddComponent<Canvas>();
            Image blue = Widget(engine, root, "Blue", new Rect(100, 100, 200, 100)).AddComponent<Image>();
            blue.color = new Color(0f, 0f, 1f);
            Text text = Widget(engine, root, "Notice", new Rect(400, 300, 600, 100)).AddComponent<Text>();
            text.text = "著作权人：";
            text.fontSize = 64;
            Assert.Equal(0, WindowHost.Run(engine, new HostOptions { Frames = 3, FixedDt = 1f / 60f, Screenshot = shot }, "window test"));
        }
        try
        {
            Raylib_cs.Image image = Raylib_cs.Raylib.LoadImage(shot);
            int height = image.Height;
            Raylib_cs.Color inBlue = Raylib_cs.Raylib.GetImageColor(image, 200, height - 150);
            int lit = 0;
            for (int y = height - 400; y < height - 300; y += 2)
            {
                for (int x = 400; x < 1000; x += 2)
                {
                    if (Raylib_cs.Raylib.GetImageColor(image, x, y).R > 128) lit++;
                }
            }
            Raylib_cs.Raylib.UnloadImage(image);
            Assert.True(inBlue.B > 200 && inBlue.R < 50, $"image pixel {inBlue.R},{inBlue.G},{inBlue.B}");
            Assert.True(lit > 200, $"only {lit} lit pixels where the Chinese text should be");   // blank glyphs would leave ~0
        }
        finally { File.Delete(shot); }
    }

    private static Entity Widget(Engine engine, Entity parent, string name, Rect r)
    {
        Entity e = engine.Scene.CreateEntity(name, parent);
        RectTransform rt = e.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.anchoredPosition = r.Min;
        rt.sizeDelta = r.Size;
        return e;
    }
}
