/*
 * Keeps a named debug value and its history as a tagged union. The public constructor that is
 * called sets the kind and puts the first value in the list of that kind, and Values then hands
 * back the same list untyped. The fields are public, so type and lists have to be changed
 * together: a new type alone makes Values read a different list.
 */
namespace Veko.Service;

public sealed partial class Gids
{
    public enum InfoType { Int = 0, Float = 1, String = 2, Bool = 3 }

    public enum Pos { Top = 0, Bottom = 1 }

    /// <summary>One named value with its history; a fresh one is the message handed to <see cref="Draw"/>.</summary>
    public sealed class Info
    {
        public string name;
        public InfoType type;
        public List<int> listInt = [];
        public List<float> listFloat = [];
        public List<string> listString = [];
        public List<bool> listBool = [];
        public int numOfHistory;

        public Info(string name, int value, int numOfHistory) : this(name, InfoType.Int, numOfHistory) => listInt.Add(value);
        public Info(string name, float value, int numOfHistory) : this(name, InfoType.Float, numOfHistory) => listFloat.Add(value);
        public Info(string name, string value, int numOfHistory) : this(name, InfoType.String, numOfHistory) => listString.Add(value);
        public Info(string name, bool value, int numOfHistory) : this(name, InfoType.Bool, numOfHistory) => listBool.Add(value);

        /// <summary>
        /// Runs before the body of the public constructor that chains to it, so the kind is already
        /// set when that body adds the first value.
        /// </summary>
        private Info(string name, InfoType type, int numOfHistory)
        {
            this.name = name;
            this.type = type;
            this.numOfHistory = numOfHistory;
        }

        /// <summary>The history of the entry's own kind.</summary>
        internal System.Collections.IList Values => type switch
        {
            InfoType.Int => listInt,
            InfoType.Float => listFloat,
            InfoType.String => listString,
            _ => listBool,
        };
    }
}
