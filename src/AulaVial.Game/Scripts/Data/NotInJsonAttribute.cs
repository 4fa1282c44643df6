namespace AulaVial.Data;

/// <summary>Marks a record field the JSON writer never emits and the reader never fills
/// (pictures, and game data that only travels as its own text).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotInJsonAttribute : Attribute
{
}
