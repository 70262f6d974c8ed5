using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Traffic;

/// <summary>Makes the traffic's cars: one mesh per model and one material per paint, shared by all cars.</summary>
internal sealed class TrafficCarBuilder
{
    private readonly Mesh[] meshes;
    private int nextModel;

    public TrafficCarBuilder()
    {
        meshes = new Mesh[CarModel.All.Length];
        for (var i = 0; i < CarModel.All.Length; i++) meshes[i] = CarModel.All[i].BuildMesh();
        Paints = new Material[CarModel.Paints.Length];
        for (var i = 0; i < Paints.Length; i++) Paints[i] = new Material { Name = $"car paint {i}", Color = CarModel.Paints[i] };
    }

    public Material[] Paints { get; }

    /// <summary>
    /// A new car under <paramref name="parent"/>, switched off, of the next model in turn; with
    /// <paramref name="body"/> a kinematic body and a solid box, so a crash into the bus is a real contact.
    /// </summary>
    public TrafficCar Make(Transform parent, int number, bool body)
    {
        var model = CarModel.All[nextModel++ % CarModel.All.Length];
        var modelIndex = Array.IndexOf(CarModel.All, model);
        var root = new GameObject($"Traffic Car {number}", null, parent) { Tag = "Traffic" };
        root.SetActive(false);
        var car = root.AddComponent<TrafficCar>();
        car.Model = model;

        var shell = new GameObject("body", null, root.Transform);
        var paint = shell.AddComponent<MeshRenderer>();
        paint.Mesh = meshes[modelIndex];
        paint.Materials = [Paints[0]];
        car.Paint = paint;

        if (body)
        {
            var rb = new Rigidbody { IsKinematic = true, UseGravity = false, Mass = 1300f };
            root.AddComponent(rb);
            car.Body = rb;
            // The box starts above the road and the kerbs: a car never touches the ground or
            // the pavement, so the physics world has no contacts to keep for it while it drives.
            var box = new BoxCollider
            {
                Center = new Vector3(0f, (model.Height + CarModel.ColliderLift) / 2f, 0f),
                Size = new Vector3(model.Width, model.Height - CarModel.ColliderLift, model.Length),
            };
            root.AddComponent(box);
        }
        return car;
    }
}
