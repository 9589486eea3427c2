using System.Reflection;
using Xunit.Sdk;

namespace Veko.TestSupport;

/// <summary>Gives each test an empty data folder and state folder of its own; settings read from the previous one are dropped.</summary>
[AttributeUsage(AttributeTargets.Assembly | AttributeTargets.Class | AttributeTargets.Method)]
public sealed class OwnDataFolderAttribute : BeforeAfterTestAttribute
{
    private string? folder;
    private string? stateFolder;

    public override void Before(MethodInfo methodUnderTest)
    {
        // The test class's constructor has run: a settings file it chose is kept.
        bool followsDataFolder = Engine.SettingsStore.FilePath == Engine.SettingsStore.DefaultPath();
        folder = TestDataFolder.NewFolder(methodUnderTest.Name.Length > 40 ? methodUnderTest.Name[..40] : methodUnderTest.Name);
        Environment.SetEnvironmentVariable(TestDataFolder.Variable, folder);
        stateFolder = TestDataFolder.NewFolder("state");
        Environment.SetEnvironmentVariable(TestDataFolder.StateVariable, stateFolder);
        if (followsDataFolder) Engine.SettingsStore.Configure(null);
    }

    public override void After(MethodInfo methodUnderTest)
    {
        foreach (var f in new[] { folder, stateFolder })
        {
            if (f is null) continue;
            try { Directory.Delete(f, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
