namespace Talvorin.Platform;

/// <summary>
/// Copies of a template share what this marks instead of getting their own: on a type (meshes, clips,
/// materials, tuning records), every field of that type; on a field, that field alone (data the component
/// never changes). Anything a copy may change must not be marked.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Interface | AttributeTargets.Field, Inherited = true)]
public sealed class SharedByCopiesAttribute : Attribute;

/// <summary>
/// A field the component puts back to its fresh state itself when it is copied (the engine's links to the
/// physics solver and the like): the template copier leaves it alone.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
internal sealed class ResetByCopyAttribute : Attribute;

/// <summary>A component holds a field the template copier cannot copy safely.</summary>
public sealed class TemplateCopyException(string message) : Exception(message);
