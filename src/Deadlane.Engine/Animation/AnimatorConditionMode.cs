/*
 * Selects how a condition tests its parameter; only Trigger also resets it.
 */
namespace Deadlane.Engine.Animation;

public enum AnimatorConditionMode { Trigger, IsTrue, IsFalse, Greater, Less, EqualTo, NotEqualTo }
