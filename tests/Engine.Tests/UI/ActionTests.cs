/*
 * Checks what a button's stored actions do when a click reaches it: which component they call, how
 * the argument is passed and what is logged when the call cannot be made. Each test builds its own
 * UiStage, wires actions to Counter components, clicks at a screen point and then reads the
 * counters, so no state passes between tests.
 */
using System.Numerics;
using DuskRaid.Engine.Platform;
using DuskRaid.Engine.UI;

namespace DuskRaid.Engine.Tests.UI;

public class ActionTests
{
    private sealed class Counter : Component
    {
        public int Total;
        public int Pings;
        public float Scale;
        public void Add(int n) => Total += n;
        public void Ping() => Pings++;
        public void SetScale(float f) => Scale = f;
    }

    [Fact]
    public void An_action_in_a_template_copy_calls_the_copy_and_keeps_outside_targets()
    {
        var s = new UiStage();
        var shared = s.World.CreateObject("score").AddComponent<Counter>();

        var template = s.World.CreateTemplate("Row");
        template.AddComponent<UIRect>();
        var counter = template.AddComponent<Counter>();
        template.AddComponent<Image>();
        var button = template.AddComponent<Button>();
        button.AddAction(UiAction.Call(counter, nameof(Counter.Add), 5));
        button.AddAction(UiAction.Call(counter, nameof(Counter.Ping)));
        // This target lies outside the template, so the copy's action must still reach the same
        // object, while the two actions above must move to the copy's own Counter.
        button.AddAction(UiAction.Call(shared, nameof(Counter.Add), 1));
        int templateHandlerCalls = 0;
        button.OnClick += () => templateHandlerCalls++;   // code handlers belong to the template only

        var one = s.World.Instantiate(template, s.Canvas.Transform);
        var two = s.World.Instantiate(template, s.Canvas.Transform);
        one.GetComponent<UIRect>()!.Place(Vector2.Zero, new Vector2(0, 0), new Vector2(100, 50));
        two.GetComponent<UIRect>()!.Place(Vector2.Zero, new Vector2(0, 100), new Vector2(100, 50));

        // The second copy covers y 100 to 150 and the first y 0 to 50, so y = 125 hits only the
        // second.
        s.Click(new Vector2(50, 125));

        Assert.Equal(0, one.GetComponent<Counter>()!.Total);
        Assert.Equal(5, two.GetComponent<Counter>()!.Total);
        Assert.Equal(1, two.GetComponent<Counter>()!.Pings);
        Assert.Equal(0, counter.Total);
        Assert.Equal(1, shared.Total);
        Assert.Equal(0, templateHandlerCalls);
        Assert.NotSame(button.Clicked, two.GetComponent<Button>()!.Clicked);
    }

    [Fact]
    public void Arguments_convert_to_the_operation_and_a_missing_operation_is_logged_once()
    {
        var s = new UiStage();
        var c = s.World.CreateObject("c").AddComponent<Counter>();
        var panel = s.World.CreateObject("panel");
        var b = s.Button(s.Canvas.Transform, "Btn", 0, 0, 100, 100);
        b.AddAction(UiAction.Call(c, nameof(Counter.SetScale), 3));         // int to a float parameter
        b.AddAction(UiAction.Call(c, nameof(Counter.Ping), 9));             // no parameter: argument ignored
        // The failing action sits before SetActive, so the panel going inactive proves that a
        // missing operation does not stop the actions after it.
        b.AddAction(UiAction.Call(c, "Nope"));
        b.AddAction(UiAction.SetActive(panel, false));

        s.Click(new Vector2(50, 50));
        // The second click makes Pings 2 and would log the warning twice if it were not held to
        // one.
        s.Click(new Vector2(50, 50));

        Assert.Equal(3f, c.Scale);
        Assert.Equal(2, c.Pings);
        Assert.False(panel.ActiveSelf);
        var warnings = s.T.Capture.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Text).ToList();
        Assert.Equal(new[] { "Btn: Counter has no operation Nope" }, warnings);
    }
}
