using System.Numerics;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Rendering;
using Oskerfell.Game.Assets.Models;
using Oskerfell.Game.Assets.Textures;

namespace Oskerfell.Game.Lane;

public static partial class LaneBuilder
{
    /// <summary>
    /// Ten pins under "Pins", each "Pin{n}" on its spot with two children: "PinModel" (the rigid model,
    /// one merged mesh, with empty nodes named after the body parts) and "PinRagdoll" (hidden; one drawn
    /// part per node). Both share one material per pin, so setting its texture reskins the whole pin.
    /// </summary>
    private static List<SceneObject> BuildPins(SceneObject root, LaneBuilderOptions options)
    {
        var rack = root.CreateChild("Pins");
        var random = new Random(options.Seed);
        var skins = Enum.GetValues<ZombieSkin>();
        var pins = new List<SceneObject>();
        for (var number = 1; number <= 10; number++)
        {
            var skin = skins[random.Next(skins.Length)];
            var pin = BuildPin(rack, number, LaneBuilderMaterials.Pin(skin));
            if (options.FallenPins && number % 3 != 1) PoseAsFallen(pin, random);
            pins.Add(pin);
        }
        return pins;
    }

    /// <summary>One pin at its spot; its look can be changed later through the material of the model's renderer.</summary>
    public static SceneObject BuildPin(SceneObject parent, int number, Material look)
    {
        var meshes = ZombiePinMeshes.Shared;
        var pin = parent.CreateChild(PinName(number));
        pin.Tag = PinTag;
        pin.Transform.LocalPosition = LaneDimensions.PinSpot(number);

        var model = pin.CreateChild("PinModel");
        model.Tag = PinModelTag;
        model.Add<MeshRenderer>(r =>
        {
            r.Mesh = meshes.Model;
            r.FarMesh = meshes.FarModel;
            r.FarDistance = ZombiePinMeshes.FarDistance;
            r.Material = look;
        });
        var ragdoll = pin.CreateChild("PinRagdoll");
        ragdoll.Tag = PinRagdollTag;

        var modelNodes = new Dictionary<string, SceneObject>();
        var ragdollNodes = new Dictionary<string, SceneObject>();
        foreach (var node in ZombiePinRig.Nodes)
        {
            var modelParent = node.Parent is null ? model : modelNodes[node.Parent];
            var ragdollParent = node.Parent is null ? ragdoll : ragdollNodes[node.Parent];
            var modelNode = modelParent.CreateChild(node.Name);
            modelNode.Transform.LocalPosition = node.RestPosition;
            modelNode.Transform.LocalRotation = node.RestRotation;
            modelNodes[node.Name] = modelNode;
            var ragdollNode = ragdollParent.CreateChild(node.Name);
            ragdollNode.Transform.LocalPosition = node.RestPosition;
            ragdollNode.Transform.LocalRotation = node.RestRotation;
            ragdollNode.Add<MeshRenderer>(r =>
            {
                r.Mesh = meshes.Part(node.Name);
                r.Material = look;
            });
            ragdollNodes[node.Name] = ragdollNode;
        }
        ragdoll.SetActive(false);
        return pin;
    }

    /// <summary>Lays a pin down as its ragdoll in a slumped pose, for stills of fallen pins.</summary>
    private static void PoseAsFallen(SceneObject pin, Random random)
    {
        var model = pin.FindChild("PinModel")!;
        var ragdoll = pin.FindChild("PinRagdoll")!;
        model.SetActive(false);
        ragdoll.SetActive(true);
        var heading = (float)(random.NextDouble() * MathF.Tau);
        ragdoll.Transform.LocalRotation = PortableMath.YawPitchRoll(heading, MathF.PI / 2 * 0.96f, 0);
        ragdoll.Transform.LocalPosition = new Vector3(0, 0.055f, 0);
        foreach (var name in (string[])[ZombiePinRig.Head, ZombiePinRig.UpperArmLeft, ZombiePinRig.LowerArmRight, ZombiePinRig.UpperLegRight, ZombiePinRig.Spine])
        {
            var node = ragdoll.FindDescendant(name);
            if (node is null) continue;
            var bend = (float)(random.NextDouble() - 0.5) * 0.9f;
            node.Transform.LocalRotation *= PortableMath.YawPitchRoll(bend * 0.5f, bend, bend * 0.3f);
        }
    }
}
