using System.Globalization;
using Deadlane.Engine.Ads;
using Deadlane.Engine.Diagnostics;

namespace Deadlane.Cli;

/// <summary>A command-line fault: one line for stderr, exit code 2.</summary>
public sealed class UsageException(string message) : Exception(MessageText.OneLine(message));
