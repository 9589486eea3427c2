using System.Numerics;
using System.Text;

namespace Engine.Input;

/// <summary>
/// What the input devices say in this frame: keys held, pressed and released; pointers with their
/// presses and releases (pointer 0 is the mouse); typed characters; wheel. Set by the frame loop
/// from the host's <see cref="InputFrame"/> before any callback runs.
/// </summary>
public static class Input
{
    private static readonly int keySlots = Enum.GetValues<KeyCode>().Max(k => (int)k) + 1;
    private static bool[] keysNow = new bool[keySlots];
    private static bool[] keysBefore = new bool[keySlots];
    private static readonly List<PointerState> pointerList = new(4);
    private static readonly List<PointerState> previousPointers = new(4);
    private static readonly List<int> characters = new(16);
    private static readonly List<KeyCode> presses = new(8);
    private static readonly StringBuilder typed = new();
    private static string typedText = "";

    public static bool GetKey(KeyCode key) => Slot(key) is int i && keysNow[i];

    /// <summary>The key was pressed in this frame: seen going down, or pressed again before a frame saw it up.</summary>
    public static bool GetKeyDown(KeyCode key) => Slot(key) is int i && (keysNow[i] && !keysBefore[i] || presses.Contains(key));

    /// <summary>How many times the key was pressed in this frame (fast typing presses a key more than once a frame).</summary>
    public static int GetKeyPressCount(KeyCode key)
    {
        int n = 0;
        foreach (KeyCode k in presses)
            if (k == key) n++;
        return n == 0 && GetKeyDown(key) ? 1 : n;
    }

    public static bool GetKeyUp(KeyCode key) => Slot(key) is int i && !keysNow[i] && keysBefore[i];

    public static bool anyKeyDown
    {
        get
        {
            for (int i = 1; i < keySlots; i++)
                if (keysNow[i] && !keysBefore[i]) return true;
            return false;
        }
    }

    /// <summary>Characters typed this frame, as text.</summary>
    public static string inputString => typedText;

    /// <summary>Characters typed this frame, as codepoints in order.</summary>
    public static IReadOnlyList<int> typedCharacters => characters;

    /// <summary>Every pointer of this frame, including one released or gone since the last frame.</summary>
    public static IReadOnlyList<PointerState> pointers => pointerList;

    public static float wheel { get; private set; }

    /// <summary>Whether pointers other than pointer 0 are reported (process-wide, on by default).</summary>
    public static bool multiTouchEnabled { get; set; } = true;

    /// <summary>Position of pointer 0 (the mouse), or of the last place it was seen.</summary>
    public static Vector2 pointerPosition { get; private set; }

    public static bool TryGetPointer(int id, out PointerState state)
    {
        foreach (PointerState p in pointerList)
            if (p.Id == id) { state = p; return true; }
        state = default;
        return false;
    }

    /// <summary>The pointer went down in this frame.</summary>
    public static bool GetPointerDown(int id = 0) => TryGetPointer(id, out PointerState p) && p.PressedThisFrame;

    /// <summary>The pointer is held down in this frame.</summary>
    public static bool GetPointer(int id = 0) => TryGetPointer(id, out PointerState p) && p.IsDown;

    /// <summary>The pointer was let go in this frame.</summary>
    public static bool GetPointerUp(int id = 0) => TryGetPointer(id, out PointerState p) && p.ReleasedThisFrame;

    private static int? Slot(KeyCode key) => (int)key > 0 && (int)key < keySlots ? (int)key : null;

    internal static void Apply(InputFrame frame)
    {
        (keysBefore, keysNow) = (keysNow, keysBefore);
        Array.Clear(keysNow);
        foreach (KeyCode k in frame.KeysDown)
            if (Slot(k) is int i) keysNow[i] = true;
        presses.Clear();
        presses.AddRange(frame.KeyPresses);

        previousPointers.Clear();
        previousPointers.AddRange(pointerList);
        pointerList.Clear();
        foreach (PointerSample s in frame.Pointers)
        {
            if (s.Id != 0 && !multiTouchEnabled) continue;
            var pos = new Vector2(s.X, s.Y);
            PointerState? before = Find(previousPointers, s.Id);
            bool wasDown = before?.IsDown ?? false;
            Vector2 delta = before is null ? Vector2.Zero : pos - before.Value.Position;
            pointerList.Add(new PointerState(s.Id, pos, s.Down, s.Down && !wasDown, !s.Down && wasDown, delta));
            if (s.Id == 0) pointerPosition = pos;
        }
        // A pointer that vanished while down (a lifted touch) is released where it was last seen.
        foreach (PointerState before in previousPointers)
            if (before.IsDown && Find(pointerList, before.Id) is null)
                pointerList.Add(new PointerState(before.Id, before.Position, false, false, true, Vector2.Zero));

        characters.Clear();
        characters.AddRange(frame.Characters);
        if (characters.Count == 0) typedText = "";
        else
        {
            typed.Clear();
            foreach (int cp in characters)
                if (cp >= 0 && cp <= 0x10FFFF && (cp < 0xD800 || cp > 0xDFFF)) typed.Append(char.ConvertFromUtf32(cp));
            typedText = typed.ToString();
        }
        wheel = frame.Wheel;
    }

    private static PointerState? Find(List<PointerState> list, int id)
    {
        foreach (PointerState p in list)
            if (p.Id == id) return p;
        return null;
    }

    internal static void Reset()
    {
        keysNow = new bool[keySlots];
        keysBefore = new bool[keySlots];
        pointerList.Clear();
        previousPointers.Clear();
        characters.Clear();
        presses.Clear();
        typedText = "";
        wheel = 0;
        pointerPosition = Vector2.Zero;
        multiTouchEnabled = true;
    }
}
