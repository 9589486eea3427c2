/*
 * Declares one empty static class with no members or behaviour.
 */
namespace Veko.WindowTests;

internal static class Placeholder { }
