namespace Veko.UI;

/// <summary>Which of the three cell patterns a row of a variable-height list takes (the first that holds).</summary>
public interface IContentsType
{
    bool IsCellPattern1();
    bool IsCellPattern2();
    bool IsCellPattern3();
}
