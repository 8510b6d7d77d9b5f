namespace Ringfall.Engine.Scenes;

/// <summary>A scene in the build list: its index, its name and the code that fills it.</summary>
public sealed record SceneBuilder(int BuildIndex, string Name, Action<Scene> Build);
