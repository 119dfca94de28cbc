/* Sharing: a desktop has no share sheet, so each share is logged and goes nowhere. */
#include "internal.h"

void CSharePrepare(void)
{
    qc_log("share", "prepare");
}

void CShareShareText(const char *text, int scene)
{
    qc_log("share", "text to scene %d: %s", scene, qc_text(text));
}

void CShareShareImage(const char *shareImage, const char *thumbImage, const char *tagName, const char *description,
                      const char *title, const char *messageExt, const char *action, int scene, int shareType)
{
    qc_log("share", "image %s (thumb %s, tag %s, title %s, description %s, ext %s, action %s) to scene %d as type %d",
           qc_text(shareImage), qc_text(thumbImage), qc_text(tagName), qc_text(title), qc_text(description),
           qc_text(messageExt), qc_text(action), scene, shareType);
}

void CShareShareMusicURL(const char *musicURL, const char *dataURL, const char *description, const char *title,
                         const char *thumbImage, int scene)
{
    qc_log("share", "music %s (data %s, title %s, description %s, thumb %s) to scene %d", qc_text(musicURL), qc_text(dataURL),
           qc_text(title), qc_text(description), qc_text(thumbImage), scene);
}

void CShareShareVideoURL(const char *videoURL, const char *description, const char *title, const char *thumbImage, int scene)
{
    qc_log("share", "video %s (title %s, description %s, thumb %s) to scene %d", qc_text(videoURL), qc_text(title),
           qc_text(description), qc_text(thumbImage), scene);
}

void CShareShareLinkURL(const char *urlstring, const char *tagName, const char *description, const char *title,
                        const char *thumbImage, int scene)
{
    qc_log("share", "link %s (tag %s, title %s, description %s, thumb %s) to scene %d", qc_text(urlstring), qc_text(tagName),
           qc_text(title), qc_text(description), qc_text(thumbImage), scene);
}
