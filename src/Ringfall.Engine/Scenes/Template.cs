using System.Numerics;

namespace Ringfall.Engine.Scenes;

/// <summary>
/// A named builder that makes a fresh object tree. Cloning runs the creation hooks of the new
/// components at the end of the clone, once the whole tree and its references are in place.
/// </summary>
public sealed class Template(string name, Action<GameObject> build)
{
    public string Name { get; } = name;

    internal void Build(GameObject root) => build(root);

    public override string ToString() => Name;
}
