using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Engine.ScreenDescriptions;

namespace Veko.Tests.Resources;

public class SceneCameraTests
{
    /// <summary>Cameras that stay beside every scene's own: the background frame's and the debug overlay's.</summary>
    private static readonly string[] ServiceCameras = [Veko.Service.BackGroundFrameServiceInstance.CameraTemplate, "GameInfoDraw_Camera"];

    /// <summary>
    /// Every scene's cameras fill the whole frame, so two cameras sharing a layer draw its sprites
    /// twice, the later copy over the earlier: each layer belongs to one camera at most.
    /// </summary>
    [Fact]
    public void No_two_cameras_of_a_scene_draw_the_same_layer()
    {
        using var host = new HeadlessHost();
        var set = new DescriptionSet();
        set.AddAssembly(typeof(Veko.Service.BackGroundFrameServiceInstance).Assembly);
        var registry = Veko.UI.GameComponentTypes.Create();
        var holder = new GameObject("(scenes)");
        holder.SetActive(false);
        // Templates named by a description only need to exist; pictures are not needed.
        ScreenBuilder Builder() => new(set, registry, (a, t) => t == typeof(GameObject) && a.Path is not null && set.Contains(a.Path) ? holder : null);

        var service = ServiceCameras.Where(set.Contains)
            .SelectMany(path => Builder().Build(set.Get(path)!, holder.transform).GetComponentsInChildren<Camera>(true))
            .ToList();
        Assert.Contains(service, c => c.gameObject.name == Veko.Service.BackGroundFrameServiceInstance.CameraTemplate);

        var faults = new List<string>();
        var scenes = set.Paths.Where(p => p.StartsWith(ScreenLoader.ScenePrefix, StringComparison.Ordinal)).Order(StringComparer.Ordinal).ToList();
        Assert.Contains(ScreenLoader.ScenePrefix + "Main", scenes);
        foreach (string path in scenes)
        {
            var own = Builder().BuildRoots(set.Get(path)!, holder.transform).SelectMany(r => r.GetComponentsInChildren<Camera>(true));
            var cameras = service.Concat(own).ToList();
            for (int i = 0; i < cameras.Count; i++)
                for (int j = i + 1; j < cameras.Count; j++)
                    if ((cameras[i].cullingMask & cameras[j].cullingMask) != 0)
                        faults.Add($"{path}: '{cameras[i].gameObject.name}' and '{cameras[j].gameObject.name}' both draw layers {cameras[i].cullingMask & cameras[j].cullingMask:x8}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
