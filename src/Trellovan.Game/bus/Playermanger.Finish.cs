using System.Collections;
using System.Globalization;
using Trellovan.Engine;

namespace Trellovan.Game;

// The finish sequence (camera, celebration, completion) and the refuelling at the gas station.
public sealed partial class Playermanger
{
    public const float FinishCameraDelay = 5f, CaptionDelay = 2f, PanelDelay = 3f;
    public const float FuelBarStep = 0.01f, FuelBarTick = 0.1f, FuelBarEnd = 1.2f, FuelPricePerBar = 350f;
    static readonly WaitSeconds FinishCameraWait = new(FinishCameraDelay), CaptionWait = new(CaptionDelay), PanelWait = new(PanelDelay), FuelTick = new(FuelBarTick);

    /// <summary>The finish camera after 5 s, then the celebration.</summary>
    IEnumerator camera_ch()
    {
        while (true)
        {
            yield return ReusableRoutine.NextRun;
            if (IsAlive(Gamemanger.instance)) Gamemanger.instance!.isFinishing = true;
            yield return FinishCameraWait;
            if (camerachange != null) camerachange.SetActive(true);
            if (IsAlive(Levelsmanger.instance) && Levelsmanger.instance!.finishpoint != null) Levelsmanger.instance.finishpoint.SetActive(false);
            celebration.Start();
        }
    }

    IEnumerator celerbation()
    {
        while (true)
        {
            yield return ReusableRoutine.NextRun;
            var gm = Gamemanger.instance;
            if (IsAlive(gm) && gm!.completion.celerbation != null) gm.completion.celerbation.SetActive(true);
            yield return CaptionWait;
            gm = Gamemanger.instance;
            if (IsAlive(gm) && gm!.completion.finish_text != null) gm.completion.finish_text.SetActive(true);
            completion.Start();
        }
    }

    /// <summary>Records the level, opens the completion panel and starts the count-up.</summary>
    IEnumerator complete()
    {
        while (true)
        {
            yield return ReusableRoutine.NextRun;
            yield return PanelWait;
            var gm = Gamemanger.instance;
            if (!IsAlive(gm)) continue;
            gm!.RecordCompletion();
            if (gm.completion.finish_text != null) gm.completion.finish_text.SetActive(false);
            gm.OpenCompletion();
        }
    }

    /// <summary>The station panel comes up with the stop at the pumps.</summary>
    IEnumerator fuel_fill()
    {
        while (true)
        {
            yield return ReusableRoutine.NextRun;
            if (IsAlive(Gamemanger.instance) && Gamemanger.instance!.hud.fuel_pannel != null) Gamemanger.instance.hud.fuel_pannel.SetActive(true);
            yield return null;
        }
    }

    // The price texts the bar shows, made once, so the counting frames allocate nothing.
    static string[]? fuelTexts;

    /// <summary>The price label's texts in order, as the bar counts (0, 3.5, 7 … 419.9997).</summary>
    public static string[] FuelPriceTexts()
    {
        if (fuelTexts != null) return fuelTexts;
        var list = new List<string>(128);
        for (float v = 0; v <= (double)FuelBarEnd; v += FuelBarStep) list.Add(Price(v));
        return fuelTexts = list.ToArray();
    }

    /// <summary>
    /// A restart from the pause panel while the station counts: the count stops uncharged and its panel goes,
    /// so the bus drives off from the start and can come back for one full count.
    /// </summary>
    public void CancelRefuelling()
    {
        var gm = Gamemanger.instance;
        if (!IsAlive(gm) || !gm!.isRefuelling || gm.isFinishing) return;
        fuelBar.Stop();
        fuelPanel.Stop();
        gm.isRefuelling = false;
        fuelBarProgress = 0;
        fuelprice = 0;
        if (gm.hud.fuel_image != null) gm.hud.fuel_image.fillAmount = 0;
        if (gm.hud.fuel_price != null) gm.hud.fuel_price.text = FuelPriceTexts()[0];
        if (gm.hud.fuel_pannel != null) gm.hud.fuel_pannel.SetActive(false);
    }

    static string Price(float bar) => (bar * FuelPricePerBar).ToString("G7", CultureInfo.InvariantCulture);

    /// <summary>The bar fills in steps of 0.01 every 0.1 s while the price counts; then a full tank, the charge and the finish.</summary>
    IEnumerator fuel_bar()
    {
        while (true)
        {
            yield return ReusableRoutine.NextRun;
            var gm = Gamemanger.instance;
            if (!IsAlive(gm)) continue;
            var texts = FuelPriceTexts();
            int step = 0;
            fuelBarProgress = 0;
            // The tank gauge rises with the station's bar, from what was left in it to full.
            float tankFrom = gm!.hud.fu_im != null ? gm.hud.fu_im.fillAmount : 1f;
            while (fuelBarProgress <= (double)FuelBarEnd)
            {
                if (gm.hud.fuel_image != null) gm.hud.fuel_image.fillAmount = fuelBarProgress;
                if (gm.hud.fu_im != null) gm.hud.fu_im.fillAmount = tankFrom + (1f - tankFrom) * MathF.Min(fuelBarProgress, 1f);
                fuelprice = fuelBarProgress * FuelPricePerBar;
                if (gm.hud.fuel_price != null) gm.hud.fuel_price.text = step < texts.Length ? texts[step] : Price(fuelBarProgress);
                step++;
                yield return FuelTick;
                fuelBarProgress += FuelBarStep;
            }
            if (gm!.hud.fu_im != null) gm.hud.fu_im.fillAmount = 1f;
            yield return OneSecond;
            if (!IsAlive(gm)) continue;
            gm.fuel_prices_cut();
            cameraChange.Start();
        }
    }
}
