/*
 * Supplies the enum that descriptions set by member name on SampleModal.
 */
namespace Engine.Tests.ScreenDescriptions;

public enum SampleMode { First, Second, Third }
