using Deadlane.Engine.Core;
using Deadlane.Engine.Diagnostics;
using Deadlane.Engine.Input;
using Deadlane.Engine.SceneModel;

namespace Deadlane.Scripting;

/// <summary>An input script action that names nothing when it runs: one line on stderr, exit code 2.</summary>
public sealed class ScriptException(string message) : Exception(MessageText.OneLine(message));
