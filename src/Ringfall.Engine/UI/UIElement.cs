namespace Ringfall.Engine.UI;

/// <summary>One laid-out UI object, in draw order.</summary>
public readonly record struct UIElement(Canvas Canvas, UIRect Rect, float Scale);
