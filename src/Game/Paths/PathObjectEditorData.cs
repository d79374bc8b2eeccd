// PathObjectEditorData: the path tool front end's options, stored with the path object. The component
// itself reads only the three draw switches, for the edit-view lines.
namespace SiegeTide.Game.Paths;

[Serializable]
public sealed class PathObjectEditorData
{
    public List<bool> foldOutSegmentDataInInspector = [];
    public string[] extrusionAxisArray = ["Z", "X"];
    public int extrudeAlongAxisComboBoxSelectionIndex;
    public int ExtrudeAlongAxisCB;
    public bool displaySegmentNumbers = true;
    public bool updateMeshContinuously;
    public bool drawNormals;
    public bool drawTangents;
    public bool drawBinormals;
    public int straightenSegmentIndex;

    /// <summary>For the scene copier.</summary>
    public PathObjectEditorData()
    {
    }

    /// <summary>One closed fold-out per segment.</summary>
    public PathObjectEditorData(int segments)
    {
        for (var i = 0; i < segments; i++)
            foldOutSegmentDataInInspector.Add(false);
    }

    /// <summary>A segment's fold-out flag; the index just past the end grows the list (a segment was added).</summary>
    public bool this[int segment]
    {
        get
        {
            if (segment == foldOutSegmentDataInInspector.Count)
                foldOutSegmentDataInInspector.Add(false);
            return foldOutSegmentDataInInspector[segment];
        }
        set
        {
            if (segment == foldOutSegmentDataInInspector.Count)
                foldOutSegmentDataInInspector.Add(value);
            else
                foldOutSegmentDataInInspector[segment] = value;
        }
    }
}
