using Deadlane.Engine.SceneModel;

namespace Deadlane.Engine.Tests.Content.Right;

/// <summary>Shares its simple name with Left.Twin, so the bare name is ambiguous.</summary>
public class Twin : Component { }
