namespace Zul.Platform;

/// <summary>
/// Orders a component type's lifecycle calls against others in the same pass: lower runs first
/// (the spawner's start step runs before the gameplay controller's). Default 0.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
