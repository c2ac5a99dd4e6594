namespace PetBastion.Kitbase;

/// <summary>Marks a private or protected field that the record serialiser writes and reads like a public one.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class SerializeFieldAttribute : Attribute
{
}
