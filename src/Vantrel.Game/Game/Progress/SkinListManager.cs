using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Rendering;
using Vantrel.Game.Flow;

namespace Vantrel.Game.Progress;

/// <summary>The table of skins and of stick-man body materials for the whole application run: it survives scene
/// loads, so the one instance serves every load of the main-game scene.</summary>
public class SkinListManager : SingletonCustom<SkinListManager>
{
    /// <summary>One row of the skin table.</summary>
    public struct Skin
    {
        public SkinObject? model;
        public int colorType;
        public float buttonSize;
        public Vector2 buttonPos;
        public int price;
        public bool isRot;
    }

    /// <summary>Display-order data of a skin selection screen.</summary>
    public struct SelectUniformOrderInsertData
    {
        public int order;
        public int insertNo;
    }

    public List<Skin> skins = new();

    /// <summary>Stick-man body materials by colour number.</summary>
    public List<Material> stickManMaterialsList = new();
    public List<SelectUniformOrderInsertData> selectUniformOrderInsertData = new() { new SelectUniformOrderInsertData { order = 0, insertNo = -1 } };
    public List<int> selectUniformOrderTemp = new();
    public int[] selectUniformOrder = [];

    protected override void Awake()
    {
        if (Transform.Parent is null) DontDestroyOnLoad(GameObject);
    }

    protected override void OnEnable()
    {
        // A copy in a rebuilt scene tree gives way to the table that already survives scene loads: the cache may
        // have been cleared by an earlier copy's removal, and the search meets the scene's copy first.
        if (Transform.Parent is not null && HasSurvivor()) Destroy(GameObject);
        base.OnEnable();
    }

    private bool HasSurvivor()
    {
        foreach (var root in GameEngine.Current.Scenes.Persistent.Roots)
        {
            var other = root.GetComponent<SkinListManager>();
            if (other.Alive() && other != this && !other.IsDestroyPending) return true;
        }
        return false;
    }

    protected override void Start()
    {
        // Placed inside a scene's tree, the table leaves it (once the tree is built) so that only it survives.
        if (IsDestroyPending || Transform.Parent is null) return;
        Transform.SetParent(null, true);
        DontDestroyOnLoad(GameObject);
    }

    public int GetNum() => skins.Count;

    /// <summary>The model of skin <paramref name="_no"/>; a number outside the table gives skin 0, with an error log.</summary>
    public SkinObject? GetSkinObj(int _no)
    {
        if (_no >= GetNum() || _no < 0)
        {
            Log.Error("スキン番号が存在しません！ --> " + _no);
            _no = 0;
        }
        if (skins.Count == 0) return null;
        return skins[_no].model;
    }

    /// <summary>The body material of colour number <paramref name="_no"/>; none when the list has no such entry.</summary>
    public Material? GetStickManMaterial(int _no) => _no >= 0 && _no < stickManMaterialsList.Count ? stickManMaterialsList[_no] : null;

    /// <summary>Puts a copy of skin <paramref name="_no"/> on a head anchor, with no rotation of its own.</summary>
    public SkinObject? WearSkin(Transform _headAnchor, int _no)
    {
        var model = GetSkinObj(_no);
        if (model is null) return null;
        var worn = Instantiate(model, _headAnchor.Position, _headAnchor.Rotation, _headAnchor);
        worn.Transform.LocalRotation = Quaternion.Identity;
        return worn;
    }
}
