using PlayIsles.Engine;
using PlayIsles.Engine.Input;

/// <summary>The loading panel: it swallows the presses that land on it.</summary>
public class LoadingPanel : Component, IPointerPressHandler
{
    public void OnPointerPress(PointerEvent pointerEvent) => Log.Debug("loading!!!!");
}
