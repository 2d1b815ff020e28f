using Vantrel.Engine.Core;

namespace Vantrel.Game.Course.Effects;

/// <summary>A burst of confetti that removes itself; <see cref="SetResult"/> picks which of its effects shows.</summary>
public class ConfettiBill : Behaviour
{
    public float lifeTime = 2f;
    public GameObject[] effectList = Array.Empty<GameObject>();

    protected override void Start() => Destroy(GameObject, lifeTime);

    public void SetResult(int _type)
    {
        for (var i = 0; i < effectList.Length; i++)
            if (effectList[i].Alive()) effectList[i].SetActive(i == _type);
    }
}
