namespace Evac.Engine;

/// <summary>
/// The member must be in the text when a record is read with <see cref="Json"/>: a text without it fails instead of
/// leaving the field at its default. For records whose every field matters, such as the player's save, where a member
/// whose name was damaged would otherwise read as "nothing saved".
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RequiredAttribute : Attribute
{
}
