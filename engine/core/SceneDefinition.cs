using System.Reflection;

namespace Vorn.Engine;

/// <summary>A scene's name, build index and the static method that builds it (see <see cref="SceneDefinitionAttribute"/>).</summary>
public sealed record SceneDefinition(string Name, int BuildIndex, MethodInfo Method);
