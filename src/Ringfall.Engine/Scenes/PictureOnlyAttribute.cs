namespace Ringfall.Engine.Scenes;

/// <summary>
/// On an every-frame, every-step or after-frame hook that does only what the picture needs: a runtime whose frames
/// nobody draws (<see cref="GameRuntime.FramesDrawn"/>) never calls it, and its passes do not walk past it. A class
/// that overrides the hook again without the mark is called as usual.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = false)]
public sealed class PictureOnlyAttribute : Attribute;
