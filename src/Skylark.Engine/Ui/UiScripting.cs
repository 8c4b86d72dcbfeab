namespace Skylark.Engine.Ui;

// STUB: the UI owner replaces this file.
public static class UiScripting
{
    public static void Tap(Runtime rt, string name) => throw new ScriptCommandException($"no active, interactable button named '{name}'");
    public static void Press(Runtime rt, string name) => Tap(rt, name);
    public static void Release(Runtime rt, string name) => Tap(rt, name);
    public static void Slide(Runtime rt, string name, float value) => throw new ScriptCommandException($"no active slider named '{name}'");
    public static void Drag(Runtime rt, string name, float dx, float dy) => throw new ScriptCommandException($"no active drag area named '{name}'");
    public static void SetAxis(Runtime rt, string name, float value) { }
    public static void SetButton(Runtime rt, string name, bool down) { }
    public static void CollectButtons(Runtime rt, List<string> names) { }
    public static void CollectLabels(Runtime rt, IDictionary<string, string> labels) { }
    public static void CollectSliders(Runtime rt, IDictionary<string, (float Value, float Min, float Max)> sliders) { }
    public static void CollectFills(Runtime rt, IDictionary<string, float> fills) { }
}
