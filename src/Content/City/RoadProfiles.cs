using Platform.Roads;

namespace Content.City;

/// <summary>Lanes, width and speed limit of each class of road (speeds in m/s).</summary>
internal static class RoadProfiles
{
    public static RoadEdgeOptions For(RoadClass cls, DistrictTheme theme)
    {
        bool heavy = theme is DistrictTheme.Industrial or DistrictTheme.Docklands;
        return cls switch
        {
            RoadClass.Ring => new RoadEdgeOptions { LanesForward = 2, LanesBackward = 2, Width = 13f, SpeedLimit = 19.4f },
            RoadClass.Avenue => new RoadEdgeOptions { LanesForward = 2, LanesBackward = 2, Width = 13f, SpeedLimit = 16.7f },
            _ => new RoadEdgeOptions { LanesForward = 1, LanesBackward = 1, Width = heavy ? 8f : 7f, SpeedLimit = 13.9f },
        };
    }

    public static float HalfWidth(RoadClass cls, DistrictTheme theme) => For(cls, theme).Width * 0.5f;

    /// <summary>Half the width taken by the road and its sidewalks.</summary>
    public static float Corridor(RoadClass cls, CityDistrictSpec spec) => HalfWidth(cls, spec.Theme) + spec.SidewalkWidth;

    /// <summary>The paved disc a junction of these roads will get (see <see cref="RoadGraph.PavedRadius"/>).</summary>
    public static float JunctionRadius(float maxHalfWidth, int degree) =>
        degree <= 1 ? RoadGraph.DeadEndCircleRadius : maxHalfWidth + RoadGraph.IntersectionCornerRadius;
}
