/*
 * Reads the audio topic constants by reflection, walking nested classes, and compares each value
 * with its dotted path, so that a renamed or retyped topic fails here.
 */
using System.Reflection;

namespace Veko.Tests.Audio;

public sealed class AudioTopicTests
{
    private static IEnumerable<(string Path, string Value)> Constants(Type type, string path)
    {
        // IsLiteral keeps only const fields, the ones GetRawConstantValue can read.
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => f.IsLiteral))
            yield return ($"{path}.{field.Name}", (string)field.GetRawConstantValue()!);
        foreach (var nested in type.GetNestedTypes())
            foreach (var c in Constants(nested, $"{path}.{nested.Name}"))
                yield return c;
    }

    [Fact]
    public void Every_topic_constant_holds_the_words_of_its_name_except_the_effects_notice()
    {
        var all = Constants(typeof(Veko.Service.Topic.Audio), "Audio").ToList();
        // A new topic must be counted here too.
        Assert.Equal(27 + 4, all.Count);
        Assert.All(all.Where(c => c.Path != "Audio.Notice.SE.LoadAllFinished"), c => Assert.Equal(c.Path, c.Value));
        Assert.Contains(("Audio.Notice.SE.LoadAllFinished", "Audio.Notice.SE.LoadAllFninished"), all);
    }
}
