using Xunit.Abstractions;

namespace Veko.TestSupport;

/// <summary>Keeps the default order of the test collections, with the data-folder guard last.</summary>
public sealed class GuardLastOrderer : ITestCollectionOrderer
{
    public const string GuardCollection = "real data folder guard";
    public const string TypeName = "Veko.TestSupport.GuardLastOrderer";

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
        testCollections.OrderBy(c => c.DisplayName.EndsWith(GuardCollection, StringComparison.Ordinal) ? 1 : 0);
}
