/*
 * Dresses the home page from picture URLs and an effect type. ParticleOf turns the server's effect
 * name into a type; Set_Resource takes a type with four URLs and passes the pictures to Fill,
 * which loads each through a component on its slot. AddParticle then puts a copy of the effect's
 * template under this object. A missing slot is skipped, and a missing template only logs a
 * warning.
 */
using Zorva.App.Resources;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;

namespace Zorva.App.Home;

/// <summary>The design layer behind the home page: seasonal background, decorations, header picture and a particle effect, all chosen by the server.</summary>
public sealed class View_Home : Component
{
    public enum ParticleType
    {
        None = 0,
        Snow = 1,
        Kira = 2,
        Sakura = 3,
        OneYearAnniversary = 4,
        Bubble = 5,
        Fireworks = 6,
        FallenLeaves = 7,
        Bat = 8,
    }

    public const string ParticleFolder = "Particle/";

    public RawImage? BackGround;
    public RawImage? Up;
    public RawImage? Down;
    public RawImage? Header;
    public RawImage? Footer;
    public GameObject? Trns;

    /// <summary>The particle type of an effect name from the server; unknown names give none.</summary>
    public static ParticleType ParticleOf(bool wanted, string? name) => !wanted ? ParticleType.None : name switch
    {
        "snow" => ParticleType.Snow,
        "kira" => ParticleType.Kira,
        "sakura" => ParticleType.Sakura,
        "1year" => ParticleType.OneYearAnniversary,
        "bubble" => ParticleType.Bubble,
        "fireworks" => ParticleType.Fireworks,
        "fallenleaves" => ParticleType.FallenLeaves,
        "bat" => ParticleType.Bat,
        _ => ParticleType.None,
    };

    public void Set_Resource(string urlBackGround, string urlUp, string urlDown, string urlHeader, ParticleType type)
    {
        // The background and the header keep what they show when their URL is empty, whereas
        // Decoration hides its slot in that case.
        if (!string.IsNullOrEmpty(urlBackGround))
            Fill(BackGround, urlBackGround);
        Decoration(Up, urlUp);
        Decoration(Down, urlDown);
        if (!string.IsNullOrEmpty(urlHeader))
            Fill(Header, urlHeader);
        AddParticle(type);
    }

    private void Decoration(RawImage? slot, string url)
    {
        if (slot is null)
            return;
        bool shown = !string.IsNullOrEmpty(url);
        slot.GameObject.SetActive(shown);
        if (shown)
            Fill(slot, url);
    }

    private void Fill(RawImage? slot, string url)
    {
        if (slot is null)
            return;
        // The loader is added once per slot and found again on later calls, so repeated fills do
        // not pile up components.
        var loader = slot.GetComponent<CacheRawTextureRequestCtr>() ?? slot.GameObject.AddComponent<CacheRawTextureRequestCtr>();
        // Run by the layer, so that a slot hidden meanwhile still gets its picture.
        StartRoutine(loader.GetSet_CacheRequest_RawTexture(url));
    }

    private void AddParticle(ParticleType type)
    {
        string? name = type switch
        {
            ParticleType.Snow => "Snow",
            ParticleType.Fireworks => "Fireworks",
            ParticleType.FallenLeaves => "FallenLeaves",
            ParticleType.Bat => "Bat",
            _ => null,
        };
        // A copy made earlier is known by its name: Snow loads "Particle/Snow" and the copy is
        // named "Snow(Clone)", so a second call with Snow stops here. A type without a name above,
        // such as None, adds nothing either.
        if (name is null || GameObject.FindChild(name + "(Clone)") is not null)
            return;
        if (Host.Templates.Load(ParticleFolder + name) is not { } template)
        {
            Host.Log.Warning($"No particle template {name}.");
            return;
        }
        var effect = Instantiate(template, GameObject);
        effect.Name = name + "(Clone)";
        effect.SetActive(true);
    }
}
