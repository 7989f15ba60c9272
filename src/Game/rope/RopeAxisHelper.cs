using System.Collections.Generic;
using System.Globalization;
using TamsorGames.Platform.Physics3D;

namespace TamsorGames;

/// <summary>Set-up companion of the rope mesh: gives every bone a parent object that carries the first
/// joint's rotation, so all bones share one reference turn. Run by hand as a developer command.</summary>
public class RopeAxisHelper : TamsorBehaviour
{
    [Data, MaxCount(2 * RopeMeshController.MaxLinks)] public List<Transform> bones = new();
    [Data, Carrying(typeof(Joint3D))] public Transform? firstJoint;

    [DevCommand("SetAxisParents")]
    public void SetAxisParents()
    {
        if (firstJoint == null) return;
        for (int i = 0; i < bones.Count; i++)
        {
            var parent = Engine.CreateObject("Bone Parent " + i.ToString(CultureInfo.InvariantCulture)).Transform;
            parent.SetPositionAndRotation(bones[i].Position, firstJoint.Rotation);
            bones[i].SetParent(parent, worldPositionStays: true);
            parent.SetParent(Transform, worldPositionStays: true);
        }
    }
}
