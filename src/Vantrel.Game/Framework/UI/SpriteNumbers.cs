/*
 * Turns an integer into sprite names and positions. Init runs once, from Awake or the first Set,
 * and records the starting X positions and the largest value the slots can hold. Set then picks a
 * sprite for each slot and offsets the root and side objects from those recorded positions, so
 * repeated calls do not add up. SetAlpha and SetColor only tint the slots and do not depend on
 * Init.
 */
using System.Globalization;
using Vantrel.Engine.Core;

namespace Vantrel.Game.Framework.UI;

/// <summary>Shows an integer on a fixed set of digit sprites from the scene (units first), with an optional minus
/// sign and leading zeros, and moves its root and two side objects to keep the number aligned.</summary>
public class SpriteNumbers : Behaviour
{
    public enum VERTICAL_CENTER { RIGHT = 0, CENTER = 1, LEFT = 2 }

    /// <summary>The digit sprites: index 0 = units, 1 = tens, ...</summary>
    public INumberSprite?[] arraySpriteNumber = [];
    public GameObject? root;
    public VERTICAL_CENTER center;
    public float numberSpace;
    public GameObject? objLeftAlign;
    public GameObject? objRightAlign;
    public string resSpriteName = "number_";
    public bool isZeroFill;
    public string resMinusSpriteName = "";
    public int length;
    public int max;
    public float defaultPosX;
    public bool isInit;
    public Color workColor;
    public float leftAlign;
    public float rightAlign;

    /// <summary>
    /// Character count of the last number given to Set, with the minus sign included: -45 gives 3.
    /// </summary>
    public int NumLength => length;
    public float NumSpace => numberSpace;
    public string SpriteName => resSpriteName;
    public INumberSprite?[] GetArraySpriteNumbers() => arraySpriteNumber;

    protected override void Awake() => Init();

    public void Init()
    {
        if (isInit) return;
        isInit = true;
        if (root is not null) defaultPosX = root.Transform.LocalPosition.X;
        // Adds 9, 90, 900 and so on, one term for each slot: three slots give 999. The sum is a
        // long because ten slots reach 9,999,999,999, which is then capped to int.MaxValue.
        long sum = 0, power = 1;
        for (var i = 0; i < arraySpriteNumber.Length && sum < int.MaxValue; i++)
        {
            sum += 9 * power;
            power *= 10;
        }
        max = (int)Math.Min(sum, int.MaxValue);
        if (objLeftAlign is not null) leftAlign = objLeftAlign.Transform.LocalPosition.X;
        if (objRightAlign is not null) rightAlign = objRightAlign.Transform.LocalPosition.X;
    }

    public void Set(int num)
    {
        Init();
        length = num.ToString(CultureInfo.InvariantCulture).Length;
        // Widening to long before Abs keeps int.MinValue from overflowing. A value too large for
        // the slots shows as all nines: 12345 on three slots becomes 999.
        var v = Math.Min(Math.Abs((long)num), max);
        for (var b = 0; b < arraySpriteNumber.Length; b++)
        {
            var s = arraySpriteNumber[b];
            if (s is null || !((EngineObject)s.GameObject).Alive()) continue;
            if (b < length)
            {
                s.GameObject.SetActive(true);
                // The sign takes the slot after the highest digit: for -45, slot 0 shows 5, slot 1
                // shows 4 and slot 2 the minus.
                if (num < 0 && b == length - 1) s.SpriteName = resMinusSpriteName;
                else
                {
                    s.SpriteName = resSpriteName + (char)('0' + v % 10);
                    v /= 10;
                }
            }
            else if (isZeroFill)
            {
                s.GameObject.SetActive(true);
                s.SpriteName = resSpriteName + "0";
            }
            else s.GameObject.SetActive(false);
        }

        // Distance from the first to the last character: 123 with a spacing of 10 gives 20, so the
        // root moves by 0, 10 or 20 for RIGHT, CENTER and LEFT.
        var span = numberSpace * (length - 1);
        if (root is not null)
        {
            var p = root.Transform.LocalPosition;
            p.X = center switch
            {
                VERTICAL_CENTER.RIGHT => defaultPosX,
                VERTICAL_CENTER.CENTER => defaultPosX + span / 2f,
                _ => defaultPosX + span,
            };
            root.Transform.LocalPosition = p;
        }
        // The side objects move outward in opposite directions, by half the span for CENTER and by
        // the full span otherwise.
        var shift = center == VERTICAL_CENTER.CENTER ? span / 2f : span;
        if (objLeftAlign is not null)
        {
            var p = objLeftAlign.Transform.LocalPosition;
            p.X = leftAlign - shift;
            objLeftAlign.Transform.LocalPosition = p;
        }
        if (objRightAlign is not null)
        {
            var p = objRightAlign.Transform.LocalPosition;
            p.X = rightAlign + shift;
            objRightAlign.Transform.LocalPosition = p;
        }
    }

    public void SetAlpha(float alpha)
    {
        foreach (var s in arraySpriteNumber)
        {
            if (s is null) continue;
            // Reads the slot's colour first so that its red, green and blue survive the alpha
            // change.
            workColor = s.Color;
            workColor.A = alpha;
            s.Color = workColor;
        }
    }

    public void SetColor(float r, float g, float b, float a)
    {
        foreach (var s in arraySpriteNumber)
            if (s is not null) s.Color = new Color(r, g, b, a);
    }
}
