namespace Placeholders;

/// <summary>The sort of sound a placeholder imitates; the caller knows which its asset is.</summary>
public enum PlaceholderSoundKind
{
    /// <summary>One short tone (button presses, small effects).</summary>
    Tone,
    /// <summary>Three rising notes (jingles).</summary>
    Chime,
    /// <summary>A few quick syllable-like blips with a falling pitch (spoken lines).</summary>
    Voice,
    /// <summary>A slow repeating phrase of soft notes that loops without a seam (music, ambience).</summary>
    Music,
}
