using System.Numerics;
using Lanesplit.Engine.UI;

namespace Lanesplit.Engine.UI.Tests;

/// <summary>A host with a screen of a chosen size and helpers to lay out canvases and tap them.</summary>
internal sealed class UiWorld
{
    public const float Dt = 1f / 60f;

    public UiWorld(int screenWidth = 480, int screenHeight = 800)
    {
        Host = new GameHost();
        Host.App.ScreenWidth = screenWidth;
        Host.App.ScreenHeight = screenHeight;
    }

    public GameHost Host { get; }

    /// <summary>Every button name clicked, in order.</summary>
    public List<string> Clicks { get; } = new();

    public Canvas Canvas(string name, int sortingOrder = 0)
    {
        var obj = new GameObject(Host, name);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    public GameObject Panel(GameObject parent, string name, Vector2 position, Vector2 size)
    {
        var obj = new GameObject(Host, name);
        obj.Transform.SetParent(parent.Transform, false);
        var rect = obj.AddComponent<UIRect>();
        rect.AnchoredPosition = position;
        rect.Size = size;
        return obj;
    }

    /// <summary>A button with a tap-taking image, centred at <paramref name="position"/> in its parent, that logs its name.</summary>
    public Button Button(GameObject parent, string name, Vector2 position, Vector2 size)
    {
        var obj = Panel(parent, name, position, size);
        obj.AddComponent<Image>();
        var button = obj.AddComponent<Button>();
        button.OnClick.AddListener(() => Clicks.Add(name));
        return button;
    }

    public Vector2 Pixels(float canvasX, float canvasY) => Host.UI.CanvasToScreen(new Vector2(canvasX, canvasY));

    /// <summary>Finger down at one canvas point in one frame, up at another in the next.</summary>
    public void Tap(Vector2 downPixels, Vector2 upPixels, int finger = 0)
    {
        Host.TouchDown(downPixels.X, downPixels.Y, finger);
        Host.Step(Dt);
        Host.TouchUp(upPixels.X, upPixels.Y, finger);
        Host.Step(Dt);
    }

    public void TapCanvas(float x, float y) => Tap(Pixels(x, y), Pixels(x, y));
}

/// <summary>A component that writes down the taps it hears.</summary>
public sealed class TapLog : Component, IPointerClickHandler
{
    public readonly List<PointerEventData> Taps = new();

    public Action? OnTap;

    public void OnPointerClick(in PointerEventData eventData)
    {
        Taps.Add(eventData);
        OnTap?.Invoke();
    }
}
