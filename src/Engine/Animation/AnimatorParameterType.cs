/*
 * Decides which Animator accessors match a parameter; both kinds store an int.
 */
namespace Engine.Animation;

public enum AnimatorParameterType
{
    Int,
    Bool,
}
