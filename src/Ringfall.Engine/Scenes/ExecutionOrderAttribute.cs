namespace Ringfall.Engine.Scenes;

/// <summary>
/// Settles the order in which behaviours of different classes get their hooks:
/// lower numbers first, ties in the order the behaviours were added. Default 0.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
