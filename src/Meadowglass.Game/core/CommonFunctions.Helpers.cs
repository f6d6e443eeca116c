using System.Globalization;
using System.Numerics;
using Meadowglass.Engine;

namespace Meadowglass.Game;

// Number clamps, time strings, names and small lookup tables that every screen shares.
public static partial class CommonFunctions
{
    public static int Clamp(int value, int min, int max) => value < min ? min : value > max ? max : value;

    public static float Clamp(float value, float min, float max) => value < min ? min : value > max ? max : value;

    public static float ClampUp(float value, float upLimit) => value > upLimit ? upLimit : value;

    public static float ClampDown(float value, float downLimit) => value < downLimit ? downLimit : value;

    /// <summary>Cards, obstacles and flying cards sort at twice their sibling index; obstacles add their own offset.</summary>
    public static int GetSortingOrderFromSybling(int sybling) => 2 * sybling;

    /// <summary>m:s as in 05:07, or h:m:s as in 1:02:03 once there is a whole hour.</summary>
    public static string ConvertSecondsToTimeStr(int timeSec)
    {
        var h = timeSec / 3600;
        var m = timeSec / 60 - 60 * h;
        var s = timeSec % 3600 - 60 * m;
        var mm = Pad2(m);
        var ss = Pad2(s);
        return h == 0 ? $"{mm}:{ss}" : $"{h}:{mm}:{ss}";
    }

    /// <summary>Always h:mm:ss, hours unpadded (59.9 s gives 0:00:59).</summary>
    public static string ConvertFloatToTimeHourMinitsSecondsStr(float time)
    {
        var h = (int)(time / 3600f);
        var m = (int)(time / 60f) - 60 * h;
        var s = (int)time - 60 * (int)(time / 60f);
        return $"{h}:{Pad2(m)}:{Pad2(s)}";
    }

    /// <summary>h:mm.</summary>
    public static string ConvertFloatToTimeHourMinitsStr(float time)
    {
        var h = (int)(time / 3600f);
        var m = (int)(time / 60f) - 60 * h;
        return $"{h}:{Pad2(m)}";
    }

    private static string Pad2(int v) => v <= 9 && v >= 0 ? "0" + v : v.ToString(Globals.gTryParseCulture);

    /// <summary>Today on the device clock as day_month_year without leading zeros (7_3_2019).</summary>
    public static string BuildNowDateFlag() => BuildDateFlag(Runtime.Current.Services.DeviceClock.Now);

    internal static string BuildDateFlag(DateTime day)
    {
        Span<char> text = stackalloc char[DateFlagLength];
        return new string(text[..FormatDateFlag(text, day)]);
    }

    /// <summary>The flag is today's: told without making today's text, for a check that runs all through play.</summary>
    public static bool IsTodaysDateFlag(string flag)
    {
        Span<char> text = stackalloc char[DateFlagLength];
        return text[..FormatDateFlag(text, Runtime.Current.Services.DeviceClock.Now)].SequenceEqual(flag);
    }

    // 31_12_9999 and room to spare.
    private const int DateFlagLength = 16;

    // Each number formatted on its own: an interpolated text boxed them in some compiled forms of the code.
    private static int FormatDateFlag(Span<char> into, DateTime day)
    {
        day.Day.TryFormat(into, out var length, default, CultureInfo.InvariantCulture);
        into[length++] = '_';
        day.Month.TryFormat(into[length..], out var written, default, CultureInfo.InvariantCulture);
        length += written;
        into[length++] = '_';
        day.Year.TryFormat(into[length..], out written, default, CultureInfo.InvariantCulture);
        return length + written;
    }

    /// <summary>The file name without folders and without its last extension: data/a/level_3.xml gives level_3.</summary>
    public static string GetFileNameFromPath(string filePath)
    {
        var cut = filePath.LastIndexOfAny(new[] { '/', '\\' });
        var name = cut >= 0 ? filePath[(cut + 1)..] : filePath;
        var dot = name.LastIndexOf('.');
        return dot >= 0 ? name[..dot] : name;
    }

    /// <summary>The number after the last underscore: map_back_12 gives 12; 0 when it is not a number.</summary>
    public static int GetMapBackIdByName(string name)
    {
        var cut = name.LastIndexOf('_');
        var tail = cut >= 0 ? name[(cut + 1)..] : name;
        if (int.TryParse(tail, System.Globalization.NumberStyles.Integer, Globals.gTryParseCulture, out var id)) return id;
        myassert(false, $"No location id in the name '{name}'");
        return 0;
    }

    /// <summary>A location's display name: texts 50 to 86 name locations 1 to 37.</summary>
    public static string GetMapBackDrawNameById(int id)
    {
        if (id > Globals.gMapBacksCount) return "";
        return Globals.gGameApp?.GetGameText(id + 49) ?? "";
    }

    /// <summary>A new list with the same elements in random order; the input stays as it was.</summary>
    public static List<T> ShuffleList<T>(List<T> inputList)
    {
        var result = new List<T>(inputList);
        Shuffle(result);
        return result;
    }

    /// <summary>
    /// Shuffles the list where it is: each place in turn takes one of those not yet placed, drawn at
    /// random, and the rest keep their order, so a seed gives the order it always gave.
    /// </summary>
    public static void Shuffle<T>(List<T> list)
    {
        for (var placed = 0; placed < list.Count; placed++)
        {
            var i = placed + Rng.Range(0, list.Count - placed);
            var item = list[i];
            list.RemoveAt(i);
            list.Insert(placed, item);
        }
    }

    /// <summary>Which of the four achievement atlases holds icon <paramref name="achievementId"/> of a location.</summary>
    public static string GetMapAchievementAtlasedImagePrefabName(int mapBackId, int achievementId)
    {
        var n = 3 * (mapBackId - 1) + achievementId;
        var atlas = n < 30 ? 1 : n <= 60 ? 2 : n <= 91 ? 3 : 4;
        return "map_achievement_atlased_images_" + atlas;
    }

    /// <summary>Hand-fitted corrections of a few achievement icons on the map.</summary>
    public static Vector3 GetAchievementIconIndividualShift(int mapBackId, int achievementId) =>
        (mapBackId, achievementId) switch
        {
            (1, 2) => new Vector3(-10, 0, 0),
            (4, 2) => new Vector3(10, 0, 0),
            (12, 2) => new Vector3(-10, 0, 0),
            (29, 1) => new Vector3(0, -8, 0),
            (29, _) => new Vector3(0, -15, 0),
            (30, 2) or (30, 3) => new Vector3(0, -15, 0),
            (31, 2) => new Vector3(0, -6, 0),
            (31, 3) => new Vector3(0, -15, 0),
            (32, 3) => new Vector3(0, -15, 0),
            (34, 2) => new Vector3(-20, 0, 0),
            (35, 2) => new Vector3(-15, 0, 0),
            _ => Vector3.Zero,
        };

    private static readonly (float X, float Y, float Angle)[] s_tipsImagePlaces =
    {
        (-70, 268, -40), (0, 285, 0), (0, 285, 90), (0, 285, 0), (0, 262, 0), (46, 272, 30), (2, 224, 0),
        (-20, 232, 0), (-10, 270, 0), (49, 273, 43), (-3, 290, 0), (0, 286, 0), (4, 280, 0),
    };

    /// <summary>Where a loading tip's picture sits on the tips screen (tips 100 to 112) and its angle in degrees.</summary>
    public static Vector3 GetTipsImagePosByTipsId(int tipsId, out float angle)
    {
        angle = 0f;
        var i = tipsId - 100;
        if (i < 0 || i >= s_tipsImagePlaces.Length)
        {
            myassert(false, $"No tips picture place for tip {tipsId}");
            return Vector3.Zero;
        }
        var p = s_tipsImagePlaces[i];
        angle = p.Angle;
        return new Vector3(p.X, p.Y, 0f);
    }

    /// <summary>
    /// The four points of a flying object's Bézier path: both control points lie at
    /// start + d / divider, pushed sideways by the turned direction times a share of the length.
    /// </summary>
    public static Vector3[] BuildFlyCurve(Vector3 startPoint, Vector3 endPoint, float curveAngle,
        float curveProcentsFromLength, float centerPointDivider)
    {
        var d = endPoint - startPoint;
        var length = d.Length();
        var u = length > 0f ? d / length : Vector3.Zero;
        var rad = curveAngle * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(rad);
        var turned = new Vector3(u.X * cos - u.Y * sin, u.X * sin + u.Y * cos, u.Z);
        var m = startPoint + d / centerPointDivider + turned * length * curveProcentsFromLength;
        return new[] { startPoint, m, m, endPoint };
    }
}
