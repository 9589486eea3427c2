using Tellun;

namespace Veko.Tests.Bus;

/// <summary>Base of bus tests: every test starts with an empty registry.</summary>
[Collection(BusCollection.Name)]
public abstract class BusTest
{
    protected BusTest() => Deliver.ResetForTests();

    protected static int LiveSubscriptions => Deliver.Instance.LiveSubscriptionCount;
}
