#!/usr/bin/env python3
"""Writes the active-ragdoll character templates: the level-end walker, the count boss and the limb boss.

The three share one body: an animated character (a humanoid rig without meshes, its walker and
controllers) and a puppet of eleven muscles nested like the skeleton, each with its body, collider,
joint and meshes given in its bone's frame (the puppet places the muscles on their bones). Run it
after changing the body; it rewrites the files below content/templates/enemies in the house format.

    python3 tools/content/ragdolls.py
"""
import json
import os
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
sys.path.insert(0, HERE)
ROOT = os.path.normpath(os.path.join(HERE, "..", ".."))
OUT = os.path.join(ROOT, "content", "templates", "enemies")

# Layer of the walking character's capsule: it keeps walkers apart and touches nothing else.
CHARACTER_LAYER = 15

# The build of a character: the rig's height, girth, shoulder and hip width (HumanoidBody), so that the
# meshes and colliders written here sit where the rig puts its bones and meshes.
class Build:
    def __init__(self, height=1.8, girth=1.0, shoulders=0.22, hips=0.11):
        self.h, self.g, self.shoulders, self.hips = height, girth, shoulders, hips

    def rig_body(self):
        return {"Height": self.h, "Girth": self.g, "ShoulderWidth": self.shoulders, "HipWidth": self.hips}


def r(x):
    return round(x, 4)


def muscles(b):
    """name, parent muscle, bone, group, mass, collider, joint, meshes (position, scale, mesh) in the bone's frame.

    A joint is ("cone", twist, swing) about the limb's length, or ("hinge", min, max) about its side axis.
    The meshes follow the rig's own proportions; the chest's collider leaves the arms free at its sides,
    so an arrow from the front can reach them."""
    h, g = b.h, b.g
    arm_r, fore_r, thigh_r, shin_r = 0.025 * h * g, 0.0225 * h * g, 0.035 * h * g, 0.03 * h * g
    hips_w = (b.hips * h) + (0.07 * h * g)
    chest_w = (b.shoulders * h) + (0.02 * h * g)
    chest_col = min(chest_w, (b.shoulders * h) - (2.2 * arm_r))
    return [
        ("Hips", None, "Hips", "Hips", 3.0, ("box", [0, r(0.065 * h), 0], [r(max(hips_w, 0.17 * h * g)), r(0.21 * h), r(0.11 * h * g)]), None,
         [([0, 0, 0], [r(hips_w), r(0.08 * h), r(0.11 * h * g)], "Box"),
          ([0, r(0.11 * h), 0], [r(0.17 * h * g), r(0.12 * h), r(0.1 * h * g)], "Box")]),
        ("Chest", "Hips", "Chest", "Spine", 3.0, ("box", [0, r(0.075 * h), 0], [r(chest_col), r(0.15 * h), r(0.11 * h * g)]), ("cone", 30, 30),
         [([0, r(0.075 * h), 0], [r(chest_w), r(0.15 * h), r(0.11 * h * g)], "Box"),
          ([0, r(0.175 * h), 0], [r(0.045 * h * g), r(0.025 * h), r(0.045 * h * g)], "Capsule")]),
        ("Head", "Chest", "Head", "Head", 1.0, ("sphere", [0, r(0.06 * h), 0], r(0.065 * h * g)), ("cone", 40, 40),
         [([0, r(0.06 * h), r(0.005 * h)], [r(0.12 * h * g), r(0.13 * h * g), r(0.12 * h * g)], "Sphere")]),
    ] + [m for side in ("Left", "Right") for m in (
        (side + "UpperArm", "Chest", side + "UpperArm", "Arm", 1.0, ("capsule", [0, r(-0.0825 * h), 0], r(arm_r), r(0.165 * h)), ("cone", 60, 170),
         [([0, r(-0.0825 * h), 0], [r(0.05 * h * g), r(0.0825 * h), r(0.05 * h * g)], "Capsule")]),
        (side + "LowerArm", side + "UpperArm", side + "LowerArm", "Arm", 0.8, ("capsule", [0, r(-0.1 * h), 0], r(fore_r), r(0.2 * h)), ("hinge", -150, 10),
         [([0, r(-0.075 * h), 0], [r(0.045 * h * g), r(0.075 * h), r(0.045 * h * g)], "Capsule"),
          ([0, r(-0.175 * h), 0], [r(0.05 * h * g), r(0.055 * h * g), r(0.05 * h * g)], "Sphere")]),
    )] + [m for side in ("Left", "Right") for m in (
        (side + "UpperLeg", "Hips", side + "UpperLeg", "Leg", 2.0, ("capsule", [0, r(-0.1175 * h), 0], r(thigh_r), r(0.235 * h)), ("cone", 30, 100),
         [([0, r(-0.1175 * h), 0], [r(0.07 * h * g), r(0.1175 * h), r(0.07 * h * g)], "Capsule")]),
        (side + "LowerLeg", side + "UpperLeg", side + "LowerLeg", "Leg", 1.5, ("capsule", [0, r(-0.11 * h), 0], r(shin_r), r(0.22 * h)), ("hinge", -10, 150),
         [([0, r(-0.11 * h), 0], [r(0.06 * h * g), r(0.11 * h), r(0.06 * h * g)], "Capsule"),
          ([0, r(-0.23 * h), r(0.035 * h)], [r(0.055 * h * g), r(0.03 * h), r(0.14 * h)], "Box")]),
    )]


MUSCLES = muscles(Build())
INDEX = {m[0]: i for i, m in enumerate(MUSCLES)}


def path_of(name):
    """The muscle's object path below the template root."""
    parts = []
    while name is not None:
        parts.append(name)
        name = MUSCLES[INDEX[name]][1]
    return "Puppet/" + "/".join(reversed(parts))


def collider(shape):
    kind = shape[0]
    if kind == "box":
        return {"$type": "BoxCollider", "Center": shape[1], "Size": shape[2]}
    if kind == "sphere":
        return {"$type": "SphereCollider", "Center": shape[1], "Radius": shape[2]}
    return {"$type": "CapsuleCollider", "Center": shape[1], "Radius": shape[2], "Height": shape[3], "Direction": 1}


def joint(parent, shape):
    j = {"$type": "ConfigurableJoint", "ConnectedBody": {"ref": path_of(parent), "component": "RigidBody"}}
    if shape[0] == "hinge":
        j.update({"AngularXMotion": "Limited", "AngularYMotion": "Locked", "AngularZMotion": "Locked",
                  "AngularXLimit": {"Min": shape[1], "Max": shape[2]}})
    else:
        j.update({"Axis": [0, 1, 0], "SecondaryAxis": [1, 0, 0],
                  "AngularXMotion": "Limited", "AngularYMotion": "Limited", "AngularZMotion": "Limited",
                  "AngularXLimit": {"Min": -shape[1], "Max": shape[1]}, "AngularYLimit": shape[2], "AngularZLimit": shape[2]})
    return j


def meshes(shape, material):
    out = []
    for k, (pos, scale, mesh) in enumerate(shape):
        out.append({"name": "Visual" if k == 0 else f"Visual{k}", "position": pos, "scale": scale,
                    "components": [{"$type": "MeshRenderer", "Mesh": mesh, "SharedMaterials": [material], "CastShadows": True}]})
    return out


def puppet(material, build, limbs=None, extra_components=None):
    """The puppet object; with limbs (name -> limb settings) each muscle's collider sits on a 'Limb' child."""
    objects = {}
    for (name, parent, bone, group, mass, col, jnt, mesh) in muscles(build):
        comps = [{"$type": "Muscle", "Bone": bone, "Group": group},
                 {"$type": "RigidBody", "Mass": mass, "AngularDrag": 1, "Drag": 0.05}]
        children = meshes(mesh, material)
        if jnt is not None:
            comps.append(joint(parent, jnt))
        if limbs is not None and name in limbs:
            limb = limbs[name]
            limb_comps = [collider(col),
                          {"$type": "EffectModuleMaterialPropertyLerpColor",
                           "rends": [{"ref": path_of(name) + "/" + v["name"], "component": "MeshRenderer"} for v in children],
                           "targetPropName": "_EmissionColor", "targetColor": [0.9, 0.9, 0.9, 1],
                           "effectDuration": 0.25, "effectCurve": [[0, 1], [1, 0]]},
                          {"$type": "EnemyBossLimb", "health": limb["health"],
                           "immediateChildren": [INDEX[c] for c in limb.get("children", [])],
                           "otherLimbsToHealth": [{"ref": path_of(o) + "/Limb", "component": "EnemyBossLimb"} for o in limb.get("pool", [])]}]
            children.append({"name": "Limb", "components": limb_comps})
        else:
            comps.insert(2, collider(col))
        objects[name] = {"name": name, "components": comps, "children": children}
    for (name, parent, *_rest) in MUSCLES:
        if parent is not None:
            objects[parent]["children"].append(objects[name])
    comps = [{"$type": "Puppet", "TargetRoot": {"ref": "Character"}, "MuscleSpring": 120, "MuscleDamper": 6,
              "PinWeight": 1, "PinStiffness": 0.8},
             {"$type": "BalanceBehaviour"}]
    comps.extend(extra_components or [])
    return {"name": "Puppet", "components": comps, "children": [objects["Hips"]]}


def character(walker, build, extra_components=None, children=None, poser=None, animator=None):
    comps = [
        {"$type": "RigidBody", "Mass": 1, "Locks": "PositionY|RotationX|RotationZ", "UseGravity": False},
        {"$type": "CapsuleCollider", "Center": [0, 0.9, 0], "Radius": 0.22, "Height": 1.8},
        {"$type": "HumanoidRig", "Body": build.rig_body(), "Visuals": False},
        dict({"$type": "Animator", "DefaultState": "Idle"}, **(animator or {})),
        dict({"$type": "HumanoidPoser"}, **(poser or {})),
    ]
    if walker is not None:
        comps.append(walker)
        comps.append({"$type": "CharacterController"})
        comps.append({"$type": "CharacterAnimationController"})
    comps.extend(extra_components or [])
    return {"name": "Character", "layer": CHARACTER_LAYER, "components": comps, "children": children or []}


def count_text(y):
    return {"name": "Count", "position": [0, y, 0], "active": False,
            "components": [{"$type": "WorldText", "FontSize": 0.6, "Bold": True}]}


ENEMY_LOOKS = {
    "outlineWidth": 0.035,
    "countActive": True,
    "count": 5,
    "startColor": "#E8463A",
    "flashEffectDuration": 0.25,
    "flashEffectCurve": [[0, 1], [1, 0]],
    "flashStartColor": [0, 0, 0, 1],
    "flashTargetColor": [0.9, 0.9, 0.9, 1],
    "freezeEffectDuration": 1,
    "freezeEffectCurve": [[0, 1], [0.8, 1], [1, 0]],
    "freezeStartColor": [0, 0, 0, 1],
    "freezeTargetColor": [0.1, 0.45, 0.9, 1],
    "vanishDelay": 1.2,
    "grayDelay": 0.8,
    "startAnimatorInactive": False,
}


def enemy_refs():
    return {
        "enemyRb": {"ref": "Character", "component": "RigidBody"},
        "enemyCol": {"ref": "Character", "component": "CapsuleCollider"},
        "animator": {"ref": "Character", "component": "Animator"},
        "countText": {"ref": "Character/Count", "component": "WorldText"},
        "scaleDownHips": {"ref": "Puppet/Hips", "component": "ScaleDown"},
        "puppet": {"ref": "Puppet", "component": "Puppet"},
    }


def walker_enemy():
    basic = {"$type": "BasicEnemy"}
    basic.update(ENEMY_LOOKS)
    basic.update(enemy_refs())
    basic.update({
        "balanceBehaviour": {"ref": "Puppet", "component": "BalanceBehaviour"},
        "enemyAI": {"ref": "Character", "component": "UserControlAIEnemy"},
        "characterController": {"ref": "Character", "component": "CharacterController"},
        "pushBackOnArrowStick": False,
        "kinematicWhileNotActive": True,
    })
    build = Build()
    body = puppet("Player", build)
    hips = body["children"][0]
    hips["components"].append({"$type": "ScaleDown", "scaleDur": 0.3})
    return {
        "name": "EnemyRagdoll",
        "components": [basic],
        "children": [
            character({"$type": "UserControlAIEnemy", "stoppingDistance": 0.5, "moveSpeedNormal": 0.8}, build,
                      children=[count_text(2.25)], poser={"WalkSpeed": 1.6}),
            body,
        ],
    }


def count_boss():
    boss = {"$type": "StupidBoss"}
    boss.update(ENEMY_LOOKS)
    boss.update(enemy_refs())
    boss.update({
        "count": 40,
        "startColor": "#C2243A",
        "killingMuscles": [INDEX["Head"], INDEX["Chest"]],
        "pushBackOnArrowStick": True,
        "moveSpeed": 2,
    })
    build = Build(girth=1.3, shoulders=0.26)
    body = puppet("Player", build)
    hips = body["children"][0]
    hips["components"].append({"$type": "ScaleDown", "scaleDur": 0.3})
    crown = {"name": "Face", "position": [0, 2.2, 0], "active": False, "children": [
        {"name": "Band", "position": [0, 0, 0], "scale": [0.34, 0.08, 0.34],
         "components": [{"$type": "MeshRenderer", "Mesh": "Cylinder", "SharedMaterials": ["BossCrown"]}]},
        {"name": "PointLeft", "position": [-0.12, 0.11, 0], "scale": [0.07, 0.14, 0.07],
         "components": [{"$type": "MeshRenderer", "Mesh": "Box", "SharedMaterials": ["BossCrown"]}]},
        {"name": "PointMiddle", "position": [0, 0.13, 0.12], "scale": [0.07, 0.18, 0.07],
         "components": [{"$type": "MeshRenderer", "Mesh": "Box", "SharedMaterials": ["BossCrown"]}]},
        {"name": "PointRight", "position": [0.12, 0.11, 0], "scale": [0.07, 0.14, 0.07],
         "components": [{"$type": "MeshRenderer", "Mesh": "Box", "SharedMaterials": ["BossCrown"]}]},
    ]}
    return {
        "name": "BossCount",
        "scale": 1.6,
        "components": [
            boss,
            {"$type": "Boss", "textActivate": True, "faceObj": {"ref": "Character/Face"}, "textObj": {"ref": "Character/Count"}},
        ],
        "children": [
            character(None, build, children=[count_text(2.2), crown]),
            body,
        ],
    }


# The limb boss: health of each limb, the limbs cut with it, and the limbs whose health it pools.
LIMBS = {
    "Hips": {"health": 14, "children": ["Chest", "LeftUpperLeg", "RightUpperLeg"]},
    "Chest": {"health": 20, "children": ["Head", "LeftUpperArm", "RightUpperArm"], "pool": ["Hips"]},
    "Head": {"health": 14},
    "LeftUpperArm": {"health": 16, "children": ["LeftLowerArm"]},
    "LeftLowerArm": {"health": 10},
    "RightUpperArm": {"health": 16, "children": ["RightLowerArm"]},
    "RightLowerArm": {"health": 10},
    "LeftUpperLeg": {"health": 20, "children": ["LeftLowerLeg"]},
    "LeftLowerLeg": {"health": 14},
    "RightUpperLeg": {"health": 20, "children": ["RightLowerLeg"]},
    "RightLowerLeg": {"health": 14},
}


def limb_boss():
    build = Build(girth=1.3, shoulders=0.34, hips=0.13)
    body = puppet("BossLimb", build, limbs=LIMBS)
    records = []
    texts = []
    for name, (mname, *_r) in zip(INDEX, MUSCLES):
        mesh = muscles(build)[INDEX[name]][7]
        visuals = ["Visual" if k == 0 else f"Visual{k}" for k in range(len(mesh))]
        records.append({
            "mIndex": INDEX[name],
            "rends": [{"ref": "Boss/" + path_of(name) + "/" + v, "component": "MeshRenderer"} for v in visuals],
            "indices": [0],
            "limb": {"ref": "Boss/" + path_of(name) + "/Limb", "component": "EnemyBossLimb"},
        })
        texts.append({"name": name + "Health", "components": [
            {"$type": "WorldText", "FontSize": 0.5, "Bold": True, "Color": "#FFFFFF"},
            {"$type": "BossText", "followT": {"ref": "Boss/" + path_of(name) + "/Limb", "component": "EnemyBossLimb"},
             "followOffset": [0, 0.3, -0.45], "text": {"ref": "Texts/" + name + "Health", "component": "WorldText"}},
        ]})
    legs = lambda side: [{"ref": "Boss/" + path_of(side + part), "component": "ConfigurableJoint"} for part in ("UpperLeg", "LowerLeg")]
    boss_char = {
        "name": "Boss",
        "scale": 1.7,
        "components": [{
            "$type": "EnemyBoss",
            "enemyPuppet": {"ref": "Puppet", "component": "Puppet"},
            "balanceBehaviour": {"ref": "Puppet", "component": "BalanceBehaviour"},
            "userControlAI": {"ref": "Character", "component": "UserControlAI"},
        }],
        "children": [
            character({"$type": "UserControlAI", "stoppingDistance": 2.6, "moveSpeedNormal": 0.35, "resetCooldown": 2,
                       "targetPuppet": {"ref": "Puppet", "component": "BalanceBehaviour"}}, build,
                      poser={"WalkSpeed": 1.4, "LimpWhenBackward": True}, animator={
                          "DefaultState": "Walk",
                          "Transitions": [{"Parameter": "Forward", "Condition": "Greater", "Threshold": 0.1, "FromState": "KillPlayer",
                                           "State": "Walk", "Duration": 0.3}]}),
            body,
        ],
    }
    # The character animation controller feeds the crawl to the animator.
    for c in boss_char["children"][0]["components"]:
        if c["$type"] == "CharacterAnimationController":
            c["CrawlingActive"] = True
    return {
        "name": "BossLimb",
        "components": [{
            "$type": "EnemyBossLimbController",
            "muscleToRends": records,
            "leftLeg": legs("Left"),
            "rightLeg": legs("Right"),
            "dieCondition": [{"ref": "Boss/" + path_of("Head"), "component": "ConfigurableJoint"}],
            "disconnectLayerMask": 256,
        }],
        "children": [boss_char, {"name": "Texts", "children": texts}],
    }


def rig_arrow_enemy():
    """The rig's ragdoll whose stuck arrows knock it away: the walker's body, standing active."""
    e = walker_enemy()
    e["name"] = "RigArrowEnemy"
    c = e["components"][0]
    c["$type"] = "CamArrowEnemy"
    c["kinematicWhileNotActive"] = False
    c["startColor"] = "#3A8EE8"
    return e


def rig_limb_test():
    """The hit-reaction rig's character: a standing ragdoll whose limbs dip and recover when struck."""
    e = walker_enemy()
    e["name"] = "RigLimbTest"
    c = e["components"][0]
    c["kinematicWhileNotActive"] = False
    c["countActive"] = False
    c["startColor"] = "#3AE88E"
    e["components"].append({
        "$type": "EnemyTest", "puppet": {"ref": "Puppet", "component": "Puppet"}, "oneHitForce": 60,
        "oneHitForceCurve": [[0, 0], [1, 1]],
        "oneHitPinReductionCurve": [[0, 0], [1, 1]], "oneHitPinRecoverCurve": [[0, 0], [1, 1]],
        "oneHitWeightReductionCurve": [[0, 0], [1, 1]], "oneHitWeightRecoverCurve": [[0, 0], [1, 1]],
    })

    # Each arm and leg part passes a hit on to the part above it (Up) and the one below it (Down).
    def find(obj, name):
        if obj.get("name") == name:
            return obj
        for ch in obj.get("children", []):
            r = find(ch, name)
            if r:
                return r
        return None
    puppet_obj = e["children"][1]
    chains = [["Chest", "LeftUpperArm", "LeftLowerArm"], ["Chest", "RightUpperArm", "RightLowerArm"],
              ["Hips", "LeftUpperLeg", "LeftLowerLeg"], ["Hips", "RightUpperLeg", "RightLowerLeg"], ["Hips", "Chest", "Head"]]
    relations = {}
    for chain in chains:
        for k, name in enumerate(chain):
            rel = relations.setdefault(name, [])
            if k > 0:
                rel.append(("Up", chain[k - 1]))
            if k + 1 < len(chain):
                rel.append(("Down", chain[k + 1]))
    for name, rel in relations.items():
        obj = find(puppet_obj, name)
        seen = set()
        props = []
        for relation, other in rel:
            if other in seen:
                continue
            seen.add(other)
            props.append({"relation": relation, "limb": {"ref": path_of(other), "component": "EnemyLimbTest"},
                          "pinWeightEffect": 0.5, "muscleWeightEffect": 0.5, "forceEffect": 0.5})
        obj["components"].append({"$type": "EnemyLimbTest", "muscleIndex": INDEX[name], "limbEffectProps": props})
    return e


def fix_refs(obj, prefix):
    """Template-relative references inside the limb boss's character start below 'Boss'."""
    if isinstance(obj, dict):
        for k, v in obj.items():
            if k == "ref" and isinstance(v, str) and not v.startswith(("Boss/", "Texts/")) and v != ".":
                obj[k] = prefix + v
            else:
                fix_refs(v, prefix)
    elif isinstance(obj, list):
        for v in obj:
            fix_refs(v, prefix)


def write(name, data, comment):
    import fmt
    path = os.path.join(OUT, name + ".json")
    with open(path, "w", encoding="utf-8") as f:
        f.write("".join("// " + line + "\n" for line in comment) + fmt.dump(data) + "\n")
    print(path)


def main():
    write("EnemyRagdoll", walker_enemy(), [
        "A level-end walker with an active-ragdoll body (written by tools/content/ragdolls.py). Its character walks",
        "at the runner by the walk's root motion, the puppet follows it, arrows in its limbs stagger it, and the",
        "level end's blast throws the corpses. It stands rigidly animated until its group wakes it.",
    ])
    write("BossCount", count_boss(), [
        "The count boss (written by tools/content/ragdolls.py): a big active ragdoll counted down like an enemy,",
        "wearing its crown until its group wakes it; it slides at the camera, and an arrow in its head or chest",
        "knocks it flying.",
    ])
    write("RigArrowEnemy", rig_arrow_enemy(), [
        "A combat test rig's ragdoll (written by tools/content/ragdolls.py): an arrow that sticks in it knocks the",
        "whole body away, as the count boss's flight does, and it stands up again.",
    ])
    write("RigLimbTest", rig_limb_test(), [
        "The hit-reaction rig's character (written by tools/content/ragdolls.py): a test arrow in a limb dips its",
        "pin and muscle weights, pushes it, and passes the hit on to the limbs above and below it.",
    ])
    boss = limb_boss()
    fix_refs(boss["children"][0], "Boss/")
    write("BossLimb", boss, [
        "The limb boss (written by tools/content/ragdolls.py): each limb has its own health, shown as a tenth over",
        "it from the first arrow of the fight; a limb at zero is cut off with the limbs below it and turns grey;",
        "losing a leg makes it limp, losing both makes it crawl, losing its head kills it. It walks to the player",
        "and strikes there.",
    ])


if __name__ == "__main__":
    main()
