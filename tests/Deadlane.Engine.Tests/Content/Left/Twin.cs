using Deadlane.Engine.SceneModel;

namespace Deadlane.Engine.Tests.Content.Left;

/// <summary>Shares its simple name with Right.Twin, so the bare name is ambiguous.</summary>
public class Twin : Component { }
