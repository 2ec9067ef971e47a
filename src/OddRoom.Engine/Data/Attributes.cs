namespace OddRoom.Engine.Data;

/// <summary>A non-public field that scene and template files may set.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SceneFieldAttribute : Attribute;

/// <summary>A public field or property that belongs to the code only; data files may not set it.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class NotInSceneAttribute : Attribute;

/// <summary>
/// An injection method: called once with components of the loaded scenes matching its parameter
/// types, after the scene's creation steps and before its first frame.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class InjectAttribute : Attribute;
