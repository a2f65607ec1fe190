namespace Evac.Engine;

/// <summary>
/// Marks a non-public field as set in the editor: template instantiation copies it and the JSON serialiser
/// writes it, exactly like a public field. Public fields are editor-set unless marked <see cref="NonSerializedAttribute"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true)]
public sealed class EditorSetAttribute : Attribute
{
}
