namespace Veko.UI;

/// <summary>Opens the receive-all notice without data; the box's own receive-all action does not use it.</summary>
public sealed class PresentReceiveAllButton : OpenButtonBase
{
    public override OpenType openType => OpenType.Overlap;

    public override string path => PresentTopics.ReceiveAllModal;
}
