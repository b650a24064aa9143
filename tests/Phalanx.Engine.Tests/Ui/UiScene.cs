/*
 * Gives interface tests one disposable world with a canvas, the interface system and a driver for
 * presses and drags. The builders stack up: a button is an image, and an image is an element with
 * a placed rectangle. Tests then step the host or use the driver, and read rectangles or the draw
 * list.
 */
using System.Numerics;
using Phalanx.Engine.Hosting;
using Phalanx.Engine.Rendering;
using Phalanx.Engine.Ui;

namespace Phalanx.Engine.Tests.Ui;

/// <summary>A headless world with a 1080x1920 reference canvas on a 540x960 screen (half scale), and builders for elements.</summary>
internal sealed class UiScene : IDisposable
{
    public UiScene(int width = 540, int height = 960)
    {
        Host = new HeadlessHost(new WorldOptions { Seed = 1, ErrorPolicy = ErrorPolicy.Throw });
        // The size is set before the canvas exists, so the canvas starts out on the final screen.
        World.Screen.Resize(width, height);
        Canvas = AddCanvas("Canvas", 0);
        Ui = World.RequireService<UiSystem>();
        Driver = new UiTestDriver(Host);
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public UiCanvas Canvas { get; }

    public UiSystem Ui { get; }

    public UiTestDriver Driver { get; }

    public UiCanvas AddCanvas(string name, int sortOrder)
    {
        var canvas = World.CreateObject(name).AddComponent<UiCanvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An element placed by its top-left corner from the parent's top-left corner, in canvas units.</summary>
    public SceneObject Element(string name, SceneObject? parent, float x, float y, float w, float h)
    {
        // Without a parent the element goes under the first canvas, even if the test has added
        // others.
        var obj = World.CreateObject(name, parent ?? Canvas.SceneObject);
        obj.AddComponent<UiRect>().Place(Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        return obj;
    }

    public UiImage Image(string name, SceneObject? parent, float x, float y, float w, float h, Color? color = null)
    {
        var image = Element(name, parent, x, y, w, h).AddComponent<UiImage>();
        image.Color = color ?? Color.White;
        return image;
    }

    public UiButton Button(string name, SceneObject? parent, float x, float y, float w, float h, List<string>? log = null)
    {
        var obj = Image(name, parent, x, y, w, h).SceneObject;
        var button = obj.AddComponent<UiButton>();
        // With a log, a press adds the button's name, so one list shows which buttons fired and in
        // what order.
        if (log is not null)
        {
            button.Clicked += () => log.Add(name);
        }

        return button;
    }

    public void Dispose() => Host.Dispose();
}
