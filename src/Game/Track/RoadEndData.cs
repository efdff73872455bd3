using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>The landing marks at the end of the road; entry i is where a launch of power i lands.</summary>
public class RoadEndData : Component
{
    public List<SceneObject> Datas = new();
}
