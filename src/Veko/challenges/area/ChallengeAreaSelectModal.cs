/*
 * Lets the player pick one area of a generation. Start wires the generation toggle and starts the
 * SetupAreaList routine; a toggle change reaches OnSelectGeneration, which flips the filter and
 * starts the routine again. The routine gives each row a callback to Select, which publishes the
 * area id and asks for the modal to close. Update runs down the two countdowns these steps share:
 * buttonTimer holds back picks and the toggles, seOffTimer holds back the switch sound.
 */
using System.Collections;
using Engine;
using Engine.UI;
using Master;
using Tellun;
using Veko.Service.API;

namespace Veko.UI;

/// <summary>
/// The area chooser of the discovery tab: every published area of the chosen generation, the one the
/// list shows marked current; a pick is announced on the bus and closes the chooser.
/// </summary>
public sealed class ChallengeAreaSelectModal : FadeModalBase
{
    public const float NoFilterShift = 40f;
    public const float NoFilterHeight = 925f;
    private const string ListRoutine = "SetupAreaList";

    public GameObject? scrollViewPrefab;
    public GameObject? scrollViewObj;
    public GameObject? generationFilterObj;
    public bool currentFilterIsGenerationX = true;
    public Toggle? toggleGenerationX, toggleGeneration2nd;
    /// <summary>
    /// True from a generation switch until the new list is shown; while it is set, Update keeps the
    /// toggles locked even if buttonTimer has run out.
    /// </summary>
    public bool toggleChanging;
    public float seOffTimer;
    public float buttonTimer;
    public long selectedAreaId;

    protected override void Awake()
    {
        scrollViewPrefab?.SetActive(false);
        generationFilterObj?.SetActive(GameContext.generation2ndRecovered);
    }

    /// <summary>The area the list shows; opened without one (the stand-alone opener), no row is current.</summary>
    public override void Setup(object? data) => selectedAreaId = data is long id ? id : 0;

    protected override void Start()
    {
        seOffTimer = 0.1f;
        buttonTimer = 0.1f;
        currentFilterIsGenerationX = true;
        toggleGenerationX = generationFilterObj?.transform.Find("X")?.GetComponent<Toggle>();
        toggleGeneration2nd = generationFilterObj?.transform.Find("2nd")?.GetComponent<Toggle>();
        // This toggle alone carries a listener, so isOn false means the 2nd generation was chosen.
        // Both toggles lock here, and Update unlocks them.
        toggleGenerationX?.onValueChanged.AddListener(isOn =>
        {
            if (toggleGenerationX) toggleGenerationX!.interactable = false;
            if (toggleGeneration2nd) toggleGeneration2nd!.interactable = false;
            OnSelectGeneration(isOn);
        });
        toggleChanging = false;
        // Set without notifying, so opening the modal does not run the listener above and lock the
        // toggles.
        toggleGenerationX?.SetIsOnWithoutNotify(true);
        toggleGeneration2nd?.SetIsOnWithoutNotify(false);
        StopRoutine(ListRoutine);
        StartRoutine(ListRoutine, SetupAreaList());
    }

    public void OnSelectGeneration(bool isGenerationX)
    {
        // An unchanged filter leaves toggleChanging and the list alone, so Update can unlock the
        // toggles as soon as buttonTimer allows.
        if (isGenerationX == currentFilterIsGenerationX) return;
        toggleChanging = true;
        buttonTimer = 0.1f;
        currentFilterIsGenerationX = isGenerationX;
        if (seOffTimer <= 0) this.Publish(Service.Topic.Audio.Request.SE.PlayName, Audio.SE.Decide);
        // Stopping the running routine first keeps two fast switches from filling lists side by
        // side.
        StopRoutine(ListRoutine);
        StartRoutine(ListRoutine, SetupAreaList());
    }

    protected override void Update()
    {
        if (buttonTimer > 0) buttonTimer -= Time.deltaTime;
        if (buttonTimer <= 0 && !toggleChanging)
        {
            foreach (var toggle in new[] { toggleGenerationX, toggleGeneration2nd })
                if (toggle && !toggle!.interactable) toggle.interactable = true;
        }
        if (seOffTimer > 0) seOffTimer -= Time.deltaTime;
    }

    /// <summary>A fresh copy of the list template per filter, filled with the generation's published areas.</summary>
    public IEnumerator SetupAreaList()
    {
        if (scrollViewObj) Destroy(scrollViewObj!);
        if (!scrollViewPrefab) yield break;
        var copy = Instantiate(scrollViewPrefab!, scrollViewPrefab!.transform.parent);
        scrollViewObj = copy;
        yield return null;
        if (!GameContext.generation2ndRecovered && copy.transform is RectTransform rt)
        {
            // With the generation filter hidden, the list moves up by 40 and takes its own height
            // to use the freed space.
            rt.anchoredPosition = rt.anchoredPosition with { Y = rt.anchoredPosition.Y + NoFilterShift };
            rt.SetSizeWithCurrentAnchors(1, NoFilterHeight);
        }
        var owned = DataCache.UserAreaDict;
        // "unlockable" marks the area the list shows; nothing here costs anything.
        var rows = Master.Area.PublishedList(currentFilterIsGenerationX ? GameContext.IdGenerationX : GameContext.IdGeneration2nd)
            .Select(area => new AreaViewOrder(area, owned.ContainsKey(area.id), area.id == selectedAreaId, 0) { buttonAction = () => Select(area.id) })
            .ToList();
        // The copy is still inactive, as its template was switched off in Awake, so the search has
        // to include inactive children.
        copy.GetComponentInChildren<ListInitializer>(true)?.SetupDataList(rows);
        yield return null;
        copy.SetActive(true);
        toggleChanging = false;
    }

    public void Select(long areaId)
    {
        // A pick is ignored for 0.1 s after opening or switching generation, and for 1 s after a
        // pick, so a double tap announces one area.
        if (buttonTimer > 0) return;
        buttonTimer = 1f;
        this.Publish(ChallengeModal.ChallengeAreaSelected, areaId);
        this.Publish(Service.Topic.Audio.Request.Voice.AreaName, (int)areaId);
        this.Publish(Service.Topic.Modal.Request.Close);
    }
}
