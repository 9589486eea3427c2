// Each test has a data folder of its own; the guard against writes into the user's runs last.
[assembly: Veko.TestSupport.OwnDataFolder]
[assembly: TestCollectionOrderer(Veko.TestSupport.GuardLastOrderer.TypeName, "Veko.TestSupport")]
