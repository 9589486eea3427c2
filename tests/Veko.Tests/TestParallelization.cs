// Engine state is process-wide (one headless host at a time), so tests run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
// Each test has a data folder of its own; the guard against writes into the user's runs last.
[assembly: Veko.TestSupport.OwnDataFolder]
[assembly: TestCollectionOrderer(Veko.TestSupport.GuardLastOrderer.TypeName, "Veko.TestSupport")]
// After each test the game's process-wide values are a fresh program's again.
[assembly: Veko.Tests.FreshProgram]
