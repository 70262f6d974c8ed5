using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Game.ClassicMenu;

/// <summary>
/// The colour buttons under the showroom: one swatch per paint of the bus on show, the paint it
/// wears ringed and named. Refreshed only when the bus or its paint changes.
/// </summary>
public sealed class PaintSwatches : Component
{
    public MainMenu? menu;

    /// <summary>The swatch buttons' images, in colour-index order; extra swatches hide.</summary>
    public Image[] swatches = [];
    public GameObject[] rings = [];
    public Text? paintName;

    /// <summary>Paint names per vehicle, parallel to each vehicle's material list.</summary>
    public string[][] names = [];

    [NotCopied] private int shownVehicle = -1;
    [NotCopied] private Material? shownPaint;

    protected override void Update()
    {
        if (menu?.currentVehicle is not { } vehicle) return;
        var worn = Worn(vehicle.VehicleCustomization);
        if (menu.currentVehicleNumber == shownVehicle && ReferenceEquals(worn, shownPaint)) return;
        shownVehicle = menu.currentVehicleNumber;
        shownPaint = worn;
        var paints = vehicle.VehicleCustomization.material;
        for (var k = 0; k < swatches.Length; k++)
        {
            var has = k < paints.Length;
            swatches[k].GameObject.SetActive(has);
            if (k < rings.Length) rings[k].SetActive(has && ReferenceEquals(paints[k], worn));
            if (has) swatches[k].Color = paints[k].Color;
        }
        if (paintName is null) return;
        var names = shownVehicle < this.names.Length ? this.names[shownVehicle] : [];
        var index = Array.IndexOf(paints, worn);
        paintName.Value = index >= 0 && index < names.Length ? names[index] : "";
    }

    /// <summary>The material in the first recoloured slot: the paint the bus wears now.</summary>
    private static Material? Worn(MainMenu.VehicleColorMaterial custom)
    {
        if (custom.mesh.Length == 0 || custom.MeshIndex.Length == 0 || custom.mesh[0] is not { } renderer) return null;
        var slot = custom.MeshIndex[0];
        return (uint)slot < (uint)renderer.Materials.Length ? renderer.Materials[slot] : null;
    }
}
