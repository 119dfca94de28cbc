-- What the player works towards between battles (Release/db/progression.db): weapon prices and upgrades, the price
-- of a refill, each stage's extra objective, the score's weights, the achievements, and the texts of all of them.
-- Row ids run 1 … n in every table, since the scripts read a table by row index.

-- Texts of this file's things, merged with the static data's texts by key.
CREATE TABLE text(id INTEGER PRIMARY KEY, key TEXT NOT NULL UNIQUE, zh_cn TEXT NOT NULL, en TEXT NOT NULL);
INSERT INTO text(id, key, zh_cn, en) VALUES
  (1, 'upgrade_damage', '伤害', 'Damage'),
  (2, 'upgrade_bullets', '弹药', 'Bullets'),
  (3, 'upgrade_speed', '弹速', 'Bullet speed'),
  (4, 'upgrade_crit', '暴击', 'Critical'),
  (5, 'upgrade_damage_value', '每发 {0}', '{0} a hit'),
  (6, 'upgrade_bullets_value', '每关 {0} 发', '{0} a stage'),
  (7, 'upgrade_speed_value', '{0} 倍速', '{0}× speed'),
  (8, 'upgrade_crit_value', '最高 {0}%', 'up to {0}%'),
  (9, 'objective_headshot', '全部爆头击杀', 'Every kill a head shot'),
  (10, 'objective_time', '{0} 秒内完成', 'Clear within {0} s'),
  (11, 'objective_onebullet', '一个目标一发子弹', 'One bullet per target'),
  (12, 'achievement_headshot_25', '神射手：爆头 25 次', 'Marksman: 25 head shots'),
  (13, 'achievement_headshot_500', '死神之眼：爆头 500 次', 'Reaper''s Eye: 500 head shots'),
  (14, 'achievement_norefill_1', '弹无虚发：一场不补弹获胜', 'Steady Hand: a battle won without a refill'),
  (15, 'achievement_norefill_10', '冷静如冰：十场不补弹获胜', 'Ice Cold: 10 battles won without a refill'),
  (16, 'achievement_onebullet_5', '一枪一个：5 关每个目标一发子弹', 'One Shot Each: 5 stages with a bullet per target'),
  (17, 'achievement_onebullet_50', '零浪费：50 关每个目标一发子弹', 'Zero Waste: 50 stages with a bullet per target'),
  (18, 'achievement_firstwin', '初战告捷：赢下第一场战斗', 'First Blood: your first battle won'),
  (19, 'shop_price', '售价 {0} 金币', '{0} coins to buy'),
  (20, 'shop_upgrade', '升级', 'Upgrade'),
  (21, 'shop_buy', '购买 {0}', 'Buy {0}'),
  (22, 'shop_cost', '{0} 金币', '{0} coins'),
  (23, 'shop_max', '已满级', 'Maxed'),
  (24, 'shop_no_coins', '金币不足，打赢战斗可以赚取金币。', 'Not enough coins. Battles won pay coins.'),
  (25, 'shop_owned', '这把武器已经拥有。', 'You own this weapon already.'),
  (26, 'shop_not_owned', '先购买这把武器。', 'Buy this weapon first.'),
  (27, 'shop_title', '{0} · 升级', '{0} · Upgrades'),
  (28, 'objective_title', '本关目标', 'Stage objective'),
  (29, 'achievement_reached', '成就达成', 'Achievement'),
  (30, 'records', '记录', 'Records'),
  (31, 'records_battles', '战斗 · 本地分数', 'Battles · local score'),
  (32, 'records_best', '本地最高分（各关）', 'Local best (each stage)'),
  (33, 'records_not_won', '未通关', 'not won yet'),
  (34, 'records_totals', '统计', 'Totals'),
  (35, 'records_rates', '爆头率 {0}%  ·  命中率 {1}%', 'Head shots {0}% of kills  ·  accuracy {1}%'),
  (36, 'records_counts', '击杀 {0}  ·  爆头 {1}  ·  子弹 {2}', 'Kills {0}  ·  head shots {1}  ·  bullets {2}'),
  (37, 'records_coins', '累计金币 {0}  ·  胜利 {1} 场', 'Coins earned {0}  ·  battles won {1}'),
  (38, 'records_achievements', '成就', 'Achievements'),
  (39, 'records_online', '在线排行 · 在线分数', 'Online board · online score'),
  (40, 'records_online_battle', '第 {0} 场战斗', 'Battle {0}'),
  (41, 'records_online_empty', '暂无成绩', 'No scores yet'),
  (42, 'records_offline', '未连接游戏服务器', 'Not connected to a game server'),
  (43, 'guide_title', '新手教学', 'Training'),
  (44, 'guide_step', '教学 {0} / {1}', 'Training {0} / {1}'),
  (45, 'guide_hold', '按住不放，打开瞄准镜', 'Press and hold to raise the scope'),
  (46, 'guide_drag', '按住不放，拖动准星对准敌人', 'Keep holding and drag the sight onto a soldier'),
  (47, 'guide_level2', '继续按住，等第二圈填满：瞄得更准', 'Hold on until the second ring fills: a steadier aim'),
  (48, 'guide_release', '松开即可开火', 'Let go to fire'),
  (49, 'guide_headshot', '瞄准头部，一枪爆头', 'Aim at a head and bring a soldier down with a head shot'),
  (50, 'guide_done', '教学完成！祝你好运', 'Training complete. Good hunting!'),
  (51, 'guide_skip', '跳过', 'Skip');

-- Weapons for sale by the static data's weapon id; price 0 is owned from the start. upgradeScale multiplies the
-- price of each of the weapon's upgrades, so a stronger rifle costs more to improve.
CREATE TABLE weapon_price(id INTEGER PRIMARY KEY, weapon INTEGER NOT NULL UNIQUE, price INTEGER NOT NULL,
  upgradeScale REAL NOT NULL);
INSERT INTO weapon_price VALUES
  (1, 1, 0, 1.0),
  (2, 2, 300, 1.25),
  (3, 3, 650, 1.5);

-- Upgrade curves, each weapon on its own: level n of a kind costs price (× the weapon's upgradeScale) and gives amount
-- in total. damage and speed add that share of the weapon's own value (0.12 = +12 %), bullets add bullets to every
-- stage, crit widens the top of the damage roll by that many ten-thousandths. The highest level listed is the last.
CREATE TABLE upgrade(id INTEGER PRIMARY KEY, kind TEXT NOT NULL, level INTEGER NOT NULL, price INTEGER NOT NULL,
  amount REAL NOT NULL);
INSERT INTO upgrade VALUES
  (1, 'damage', 1, 60, 0.12), (2, 'damage', 2, 120, 0.25), (3, 'damage', 3, 200, 0.40), (4, 'damage', 4, 320, 0.60),
  (5, 'damage', 5, 480, 0.85),
  (6, 'bullets', 1, 80, 1), (7, 'bullets', 2, 180, 2), (8, 'bullets', 3, 320, 3),
  (9, 'speed', 1, 50, 0.10), (10, 'speed', 2, 110, 0.22), (11, 'speed', 3, 190, 0.36), (12, 'speed', 4, 300, 0.52),
  (13, 'crit', 1, 70, 600), (14, 'crit', 2, 150, 1300), (15, 'crit', 3, 260, 2100), (16, 'crit', 4, 400, 3000);

-- The n-th refill within one battle costs price coins; past the last row the last price holds.
CREATE TABLE refill(id INTEGER PRIMARY KEY, n INTEGER NOT NULL, price INTEGER NOT NULL);
INSERT INTO refill VALUES (1, 1, 30), (2, 2, 60), (3, 3, 100);

-- One number each: the coins a new player starts with, and the score's weights (a destroyed target, a head shot,
-- a perfect accuracy, a second under the stage's par time, that par time in seconds).
CREATE TABLE setting(id INTEGER PRIMARY KEY, key TEXT NOT NULL UNIQUE, value INTEGER NOT NULL);
INSERT INTO setting VALUES
  (1, 'start_coins', 60),
  (2, 'score_kill', 100),
  (3, 'score_headshot', 150),
  (4, 'score_accuracy', 600),
  (5, 'score_second', 20),
  (6, 'score_par', 30);

-- A stage's objective beside bringing down every target, by the static data's stage id: 'headshot' (every kill by a
-- head shot), 'time' (won within value seconds of play; the clock stops while the battle is paused) or 'onebullet'
-- (no more bullets than the stage has targets). Meeting it earns the stage's third star.
CREATE TABLE objective(id INTEGER PRIMARY KEY, stage INTEGER NOT NULL UNIQUE, kind TEXT NOT NULL, value INTEGER NOT NULL);
INSERT INTO objective VALUES
  (1, 1, 'headshot', 0), (2, 2, 'time', 40), (3, 3, 'onebullet', 0),
  (4, 4, 'time', 35), (5, 5, 'headshot', 0), (6, 6, 'onebullet', 0),
  (7, 7, 'onebullet', 0), (8, 8, 'time', 35), (9, 9, 'headshot', 0),
  (10, 10, 'headshot', 0), (11, 11, 'onebullet', 0), (12, 12, 'time', 50),
  (13, 13, 'onebullet', 0), (14, 14, 'time', 50), (15, 15, 'onebullet', 0),
  (16, 16, 'headshot', 0), (17, 17, 'time', 20), (18, 18, 'time', 30),
  (19, 19, 'headshot', 0), (20, 20, 'onebullet', 0), (21, 21, 'time', 35),
  (22, 22, 'onebullet', 0), (23, 23, 'headshot', 0), (24, 24, 'time', 20),
  (25, 25, 'onebullet', 0), (26, 26, 'headshot', 0), (27, 27, 'time', 30),
  (28, 28, 'time', 60), (29, 29, 'headshot', 0), (30, 30, 'time', 25),
  (31, 31, 'time', 70), (32, 32, 'headshot', 0), (33, 33, 'time', 55),
  (34, 34, 'onebullet', 0), (35, 35, 'headshot', 0), (36, 36, 'time', 40);

-- Achievements: reached when the player's total of stat comes to goal (shown once, kept in the save).
CREATE TABLE achievement(id INTEGER PRIMARY KEY, key TEXT NOT NULL UNIQUE, stat TEXT NOT NULL, goal INTEGER NOT NULL);
INSERT INTO achievement VALUES
  (1, 'achievement_firstwin', 'battlesWon', 1),
  (2, 'achievement_headshot_25', 'headShots', 25),
  (3, 'achievement_headshot_500', 'headShots', 500),
  (4, 'achievement_norefill_1', 'battlesNoRefill', 1),
  (5, 'achievement_norefill_10', 'battlesNoRefill', 10),
  (6, 'achievement_onebullet_5', 'oneBulletStages', 5),
  (7, 'achievement_onebullet_50', 'oneBulletStages', 50);
