/*
 * Kinds of timed script action; ScriptedInput.Apply switches on them to drive keys, buttons, stick
 * or pointer.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Deadlane.Engine.Scenes;

namespace Deadlane.Scripting;

public enum ScriptActionKind { Press, Move, Hold, Release, Key, Drag, PointerDown, PointerUp, PointerMove, PointerTap, HoldButton, ReleaseButton, Button }
