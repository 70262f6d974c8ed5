using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Game.Content;
using Game.Props;

namespace Game.Frontend;

/// <summary>The garage's bus list (the catalogue's order) and the showroom models.</summary>
public static class ShowroomBuses
{
    /// <summary>Stat bar ranges, a little above the best bus so that no bar is ever full.</summary>
    public const float MaxSpeed = 100f, MaxHandling = 1200f, MaxRoadGrip = 12f;

    public static IReadOnlyList<ShowroomBus> List()
    {
        var list = new List<ShowroomBus>(BusCatalog.Buses.Count);
        foreach (var b in BusCatalog.Buses) list.Add(new ShowroomBus(b.DisplayName, b.Price, b.Length, b.Paint, b.Speed, b.Handling, b.Roadgrip));
        return list;
    }

    /// <summary>
    /// The level's bus model, standing still on the turntable: no gravity, no driving, no
    /// engine sound and no stand camera in the showroom.
    /// </summary>
    public static GameObject BuildModel(Scene scene, Transform parent, int index)
    {
        var parts = BuildStill(scene, parent, index);
        Paintable(parts);
        return parts.Root;
    }

    /// <summary>The model on the turntable without the garage's paint swapper (which repaints the factory paint whenever the bus is shown).</summary>
    public static BusParts BuildStill(Scene scene, Transform parent, int index)
    {
        var parts = BusBuilder.Build(scene, index);
        parts.Body.IsKinematic = true;
        parts.Body.UseGravity = false;
        parts.Vehicle.Paused = true;
        parts.Vehicle.Enabled = false;
        parts.StandCamera.SetActive(false);
        parts.EngineSound.SetActive(false);
        parts.Star2.SetActive(false);
        parts.Star3.SetActive(false);
        parts.Root.Transform.SetParent(parent, keepWorld: false);
        parts.Root.Transform.LocalPosition = new Vector3(0f, 0.15f, 0f);
        return parts;
    }

    /// <summary>
    /// The paint swapper on the body and roof; its first material is the factory paint, so the
    /// bus looks as built until a hook picks another.
    /// </summary>
    public static busTexture Paintable(BusParts parts)
    {
        var paint = parts.Root.AddComponent<busTexture>();
        var renderers = parts.PaintRenderers;
        paint.mesh = new GameObject?[renderers.Length];
        paint.metrialIndex = new int[renderers.Length];
        for (var i = 0; i < renderers.Length; i++) paint.mesh[i] = renderers[i].GameObject;
        paint.MetrialTaxture = renderers.Length > 0 && renderers[0].Material is { } factory ? [factory] : [];
        return paint;
    }
}
