/*
 * Checks that visiting the canvases and tapping a button allocate no managed memory on the calling
 * thread once warm. It builds three canvases of five labelled buttons, runs taps and a visit as
 * warm-up, then compares the thread's allocation counter around 100 rounds. The click and element
 * totals prove that the measured rounds did real work.
 */
using Lanesplit.Engine.UI;

namespace Lanesplit.Engine.UI.Tests;

public class AllocationTests
{
    private sealed class NullVisitor : IUIVisitor
    {
        public int Elements;
        public void BeginCanvas(Canvas canvas) { }
        public void VisitImage(Image image, in Rect rect) => Elements++;
        public void VisitText(Text text, in Rect rect) => Elements++;
        public void EndCanvas(Canvas canvas) { }
    }

    [Fact]
    public void Walking_the_canvases_and_tapping_buttons_allocate_nothing_once_warm()
    {
        var w = new UiWorld(1000, 800);
        for (int c = 0; c < 3; c++)
        {
            var root = w.Canvas("Canvas" + c, c).GameObject;
            for (int b = 0; b < 5; b++)
            {
                // The centres run from -200 to 200 in steps of 100 and the height is 80, so
                // buttons never overlap within a canvas.
                var button = w.Button(root, $"b{c}{b}", new(0, b * 100 - 200), new(200, 80));
                var label = new GameObject(w.Host, "label");
                label.Transform.SetParent(button.Transform, false);
                label.AddComponent<Text>().Value = "label";
            }
        }
        int clicks = 0;
        var target = w.Host.UI.ClickTargetAt(w.Pixels(0, 0))!.GetComponent<Button>()!;
        // Buttons made by UiWorld also record into w.Clicks, a list whose growth would count as
        // allocation, so a bare counter replaces that.
        target.OnClick.RemoveAllListeners();
        target.OnClick.AddListener(() => clicks++);
        var visitor = new NullVisitor();
        var p = w.Pixels(0, 0);
        for (int i = 0; i < 10; i++) w.Tap(p, p);
        w.Host.UI.Visit(visitor);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            w.Host.UI.Visit(visitor);
            w.Host.TouchDown(p.X, p.Y);
            w.Host.Step(UiWorld.Dt);
            w.Host.TouchUp(p.X, p.Y);
            w.Host.Step(UiWorld.Dt);
        }
        // Read before the assertions, which may allocate themselves.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Ten warm-up taps plus 100 measured ones.
        Assert.Equal(110, clicks);
        // Three canvases of five buttons, each with an image and a text, give 30 elements per
        // visit; one warm-up visit and 100 measured ones make 101.
        Assert.Equal(30 * 101, visitor.Elements);
        Assert.Equal(0, allocated);
    }
}
