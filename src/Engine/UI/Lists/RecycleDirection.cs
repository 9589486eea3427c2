/*
 * Picks the axis along which a RecycleScroll lays out its lines.
 */
namespace Engine.UI;

public enum RecycleDirection { Vertical, Horizontal }
