namespace Engine.Core;

/// <summary>
/// Marks a plain data class (editor data nested in a component) that a template copy
/// duplicates field by field instead of sharing between the template and its copies.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class CopyByValueAttribute : Attribute;
