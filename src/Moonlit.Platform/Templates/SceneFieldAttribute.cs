namespace Moonlit.Platform;

/// <summary>
/// Lets content files set a non-public instance field, so behaviours can keep their tuning fields private.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true, AllowMultiple = false)]
public sealed class SceneFieldAttribute : Attribute
{
}
