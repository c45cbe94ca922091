namespace MotoKestrel.Engine.Tests.Animation;

/// <summary>Small skeleton data texts shared by the animation tests.</summary>
internal static class SkeletonFixtures
{
    /// <summary>
    /// An arm listed child first: root → upper (at (1, 0), turned 90°) → lower (2 along upper, turned
    /// back −90°, x scaled by 2) → hand (1 along lower). Two plain-rectangle slots; animations:
    /// "wave" (upper rotate with an InQuad key, a stepped key and a linear key; lower translate and
    /// scale; the hand slot's colour and attachment), "a" (1 s), "b" (0.5 s).
    /// </summary>
    public const string Arm = """
    {
      "name": "arm",
      "bones": [
        { "name": "hand", "parent": "lower", "x": 1 },
        { "name": "lower", "parent": "upper", "x": 2, "rotation": -90, "scaleX": 2 },
        { "name": "root" },
        { "name": "upper", "parent": "root", "x": 1, "rotation": 90, "length": 2 }
      ],
      "slots": [
        { "name": "upperPart", "bone": "upper", "attachment": "box", "color": "#FF8040FF" },
        { "name": "handPart", "bone": "hand", "attachment": "open" }
      ],
      "attachments": {
        "upperPart": { "box": { "width": 2, "height": 0.5, "x": 1 } },
        "handPart": {
          "open": { "width": 0.4, "height": 0.4, "color": "#00FF00" },
          "fist": { "width": 0.2, "height": 0.2 }
        }
      },
      "animations": {
        "wave": {
          "bones": {
            "upper": { "rotate": [
              { "time": 0, "angle": 0, "curve": "InQuad" },
              { "time": 1, "angle": 90, "curve": "stepped" },
              { "time": 2, "angle": 180 },
              { "time": 3, "angle": 0 } ] },
            "lower": {
              "translate": [ { "time": 0, "x": 0, "y": 0 }, { "time": 2, "x": 1, "y": -2 } ],
              "scale": [ { "time": 0, "x": 1, "y": 1, "curve": [0, 1, 0, 1] }, { "time": 1, "x": 3, "y": 1 } ]
            }
          },
          "slots": {
            "handPart": {
              "color": [ { "time": 0, "color": "#FFFFFFFF" }, { "time": 2, "color": "#00000000" } ],
              "attachment": [ { "time": 0, "name": "open" }, { "time": 1.5, "name": "fist" }, { "time": 2.5, "name": null } ]
            }
          }
        },
        "a": { "bones": { "upper": { "rotate": [ { "time": 0, "angle": 0 }, { "time": 1, "angle": 10 } ] } } },
        "b": { "bones": { "lower": { "rotate": [ { "time": 0, "angle": 0 }, { "time": 0.5, "angle": 30 } ] } } }
      }
    }
    """;
}
