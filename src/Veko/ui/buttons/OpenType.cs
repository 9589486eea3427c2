namespace Veko.UI;

/// <summary>How an open button asks for its modal.</summary>
public enum OpenType
{
    /// <summary>"Modal.Request.Open": replace the open modals.</summary>
    Default = 0,
    /// <summary>"Modal.Request.OpenToOverlap".</summary>
    Overlap = 1,
    /// <summary>"Modal.Request.OpenToExchange".</summary>
    Exchange = 2,
}
