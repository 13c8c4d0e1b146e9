/*
 * Decides how a parameter's default is normalised and which transition conditions accept it.
 */
namespace Deadlane.Engine.Animation;

public enum AnimatorParameterType { Trigger, Bool, Float, Int }
