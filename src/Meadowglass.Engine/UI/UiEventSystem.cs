namespace Meadowglass.Engine.UI;

/// <summary>Turns the frame's pointer input into presses and clicks of UI elements.</summary>
public sealed class UiEventSystem
{
    private readonly Runtime _rt;
    internal UiEventSystem(Runtime rt) { _rt = rt; }

    internal void Process() { }
}
